using System.Numerics;
using Game.MiniGames;
using Host;
using Host.Audio;
using Host.Platform;
using Host.Rendering;
using Host.UI;

namespace RoadCrossing;

/// <summary>
/// A button that sends a named message every frame the pointer holds it during play (the on-screen move buttons
/// repeat while held, which is why they carry no click sound).
/// </summary>
public sealed class RCGButtonFunction : Behaviour
{
    public GameObject? functionTarget;
    public string functionName = "";
    public string functionParameter = "";
    public AudioClip? soundClick;
    public GameObject? soundSource;

    protected override void Update()
    {
        if (Time.Delta <= 0 || !Engine.Current.Input.GetMouseButton(0)) return;
        var over = UISystem.Current.ElementUnderPointer;
        if (over != null && over.Transform.IsChildOf(Transform)) ExecuteFunction();
    }

    public void ExecuteFunction()
    {
        if (soundClick != null && soundSource != null) soundSource.GetComponent<AudioSource>()?.PlayOneShot(soundClick);
        if (functionName.Length > 0 && functionTarget != null) functionTarget.SendMessage(functionName, functionParameter, false);
    }
}

/// <summary>The game's sound on/off button.</summary>
public sealed class RCGToggleSound : SoundToggle { }

/// <summary>Plays a random clip of a list (or a chosen one) on the source of the object with a tag.</summary>
public sealed class RCGPlaySound : Behaviour
{
    public AudioClip[] audioList = [];
    public string audioSourceTag = "";
    public bool playOnStart;

    protected override void Start()
    {
        if (playOnStart) PlaySound();
    }

    public void PlaySound()
    {
        if (audioList.Length == 0) return;
        PlaySound(Rand.Range(0, audioList.Length));
    }

    public void PlaySound(int index)
    {
        if (audioSourceTag.Length == 0 || index < 0 || index >= audioList.Length) return;
        GameObject.FindWithTag(audioSourceTag)?.GetComponent<AudioSource>()?.PlayOneShot(audioList[index]);
    }
}

/// <summary>The start text for the device: a tap on phones, a click on computers.</summary>
public sealed class RCGTextByPlatform : Behaviour
{
    public string computerText = "CLICK TO START";
    public string mobileText = "TAP TO START";
    public string consoleText = "PRESS 'A' TO START";

    protected override void Start()
    {
        var label = GetComponent<UILabel>();
        if (label == null) return;
        label.Text = Device.Kind switch
        {
            DeviceKind.Phone => mobileText,
            DeviceKind.Console => consoleText,
            _ => computerText,
        };
    }
}

/// <summary>Makes a button the selected element of the host UI when its panel shows (keyboard navigation).</summary>
public sealed class RCGSelectButton : Behaviour
{
    public GameObject? selectedButton;

    protected override void OnEnable()
    {
        if (selectedButton == null) return;
        var ui = UISystem.Current;
        ui.Select(selectedButton.GetComponent<UISelectable>());
    }
}

/// <summary>Removes its object after a while.</summary>
public sealed class RCGRemoveAfter : Behaviour
{
    public float removeAfter = 1;

    protected override void Update()
    {
        removeAfter -= Time.Delta;
        if (removeAfter <= 0) Destroy(GameObject);
    }
}

/// <summary>Button actions: open a link, load a scene, end the road-crossing run at once, restart.</summary>
public sealed class RCGLoadLevel : Behaviour
{
    public void LoadURL(string urlName) => AppServices.OpenUrl(urlName);

    public void LoadLevel(string levelName)
    {
        Time.Scale = 1;
        SceneManager.LoadScene(levelName);
    }

    public void ShowOver() => FindObjectOfType<RCGGameController>()?.GameOverSet();

    public void RestartLevel()
    {
        Time.Scale = 1;
        LittleGame.Restart();
    }
}

/// <summary>Gives the object one colour of a list, chosen at random.</summary>
public sealed class RCGRandomizeColor : Behaviour
{
    public Color[] colorList = [];

    protected override void Start()
    {
        if (colorList.Length > 0) PropLooks.PaintMeshes(GameObject, colorList[Rand.Range(0, colorList.Length)]);
    }
}

/// <summary>Random rotation, scale and colour on the first frame, so repeated props do not look copied.</summary>
public sealed class RCGRandomizeTransform : Behaviour
{
    public Vector2 rotationRangeX, rotationRangeY, rotationRangeZ;
    public Vector2 scaleRangeX = Vector2.One, scaleRangeY = Vector2.One, scaleRangeZ = Vector2.One;
    public bool uniformScale;
    public Color[] colorList = [];

    protected override void Start()
    {
        Transform.LocalRotation = Rot.Euler(PropLooks.In(rotationRangeX), PropLooks.In(rotationRangeY), PropLooks.In(rotationRangeZ));
        if (uniformScale) scaleRangeY = scaleRangeZ = scaleRangeX;
        Transform.LocalScale = new Vector3(PropLooks.In(scaleRangeX), PropLooks.In(scaleRangeY), PropLooks.In(scaleRangeZ));
        if (colorList.Length > 0) PropLooks.PaintMeshes(GameObject, colorList[Rand.Range(0, colorList.Length)]);
    }
}

/// <summary>Cycles the colour of a label or sprite through a list.</summary>
public sealed class RCGAnimateColors : Behaviour
{
    public Color[] colorList = [];
    public int colorIndex;
    public float changeTime = 1;
    public float changeTimeCount;
    public float changeSpeed = 1;
    public bool isPaused;
    public bool isLooping = true;

    private UIWidget? _widget;
    private SpriteRenderer? _sprite;
    private TextMesh? _text;

    protected override void Start()
    {
        _widget = GetComponent<UIWidget>();
        _sprite = GetComponent<SpriteRenderer>();
        _text = GetComponent<TextMesh>();
        SetColor();
    }

    public void SetColor()
    {
        if (colorList.Length == 0) return;
        var c = colorList[Math.Clamp(colorIndex, 0, colorList.Length - 1)];
        if (_widget != null) _widget.Color = c;
        if (_sprite != null) _sprite.Color = c;
        if (_text != null) _text.Color = c;
    }

    protected override void Update()
    {
        if (colorList.Length == 0) return;
        if (isPaused) { SetColor(); return; }
        if (changeTime > 0)
        {
            if (changeTimeCount < changeTime) changeTimeCount += Time.Delta;
            else
            {
                changeTimeCount = 0;
                if (colorIndex < colorList.Length - 1) colorIndex++;
                else if (isLooping) colorIndex = 0;
            }
        }
        var to = colorList[colorIndex];
        float f = changeSpeed * Time.Delta;
        if (_widget != null) _widget.Color = Color.Lerp(_widget.Color, to, f);
        if (_sprite != null) _sprite.Color = Color.Lerp(_sprite.Color, to, f);
        if (_text != null) _text.Color = Color.Lerp(_text.Color, to, f);
    }
}

/// <summary>Marks the platform objects of a scene.</summary>
public sealed class RCGPlatform : Behaviour
{
}
