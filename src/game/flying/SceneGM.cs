using Host;
using Host.Audio;

namespace Game.Flying;

/// <summary>The mission memory on the "SCENEMANAGER" object: survives scene loads; a newer copy removes itself.</summary>
public sealed class SceneGM : Behaviour
{
    public const string ObjectName = "SCENEMANAGER";

    public int GameMode;

    protected override void Awake()
    {
        foreach (var other in FindObjectsOfType<SceneGM>())
        {
            if (other == this || !other.GameObject.IsPersistent) continue;
            Destroy(GameObject);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>The surviving memory, or null when a flight scene was started on its own.</summary>
    public static SceneGM? Find()
    {
        var go = GameObject.Find(ObjectName);
        return go.Exists() ? go.GetComponent<SceneGM>() : null;
    }

    public AudioSource? Source => GetComponent<AudioSource>();
}
