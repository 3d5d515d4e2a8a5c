using Host;

namespace Game.Shell;

/// <summary>The logo scene's timer: loads "Main" <see cref="sleepTime"/> seconds after the first frame.</summary>
public sealed class Logo : Behaviour
{
    public float sleepTime = 5f;

    protected override void Start() => Invoke(nameof(LoadMainScene), sleepTime);

    public void LoadMainScene() => SceneManager.LoadScene("Main");
}
