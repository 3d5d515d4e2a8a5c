namespace Host.UI;

/// <summary>
/// A modal dialog: a title, a message and OK / Cancel buttons over a blocker that takes every press beneath it.
/// <see cref="Show"/> opens it (activating its object); a button closes it and reports the answer through
/// <see cref="Closed"/>, the one-off callback given to <see cref="Show"/> and the bound calls.
/// </summary>
public sealed class UIDialog : Behaviour
{
    private UIButton? _ok, _cancel;
    private Action<bool>? _pending;
    private float _savedTimeScale = 1f;
    private bool _froze;
    private List<Component?> _okTargets = new(), _cancelTargets = new();
    private List<string> _okOps = new(), _cancelOps = new();
    private List<object?> _okArgs = new(), _cancelArgs = new();

    public UILabel? Title { get; set; }
    public UILabel? Message { get; set; }
    /// <summary>The full-screen element under the window that takes the pointer.</summary>
    public UIRect? Blocker { get; set; }

    public UIButton? OkButton
    {
        get => _ok;
        set { Unwire(); _ok = value; if (awakeCalled) Wire(); }
    }

    public UIButton? CancelButton
    {
        get => _cancel;
        set { Unwire(); _cancel = value; if (awakeCalled) Wire(); }
    }

    /// <summary>Sets the time scale to 0 while open and restores it on closing.</summary>
    public bool FreezeTime { get; set; }
    /// <summary>The back key answers Cancel while the dialog is open.</summary>
    public bool CancelOnBack { get; set; }

    public UICalls OnOk => new(_okTargets, _okOps, _okArgs);
    public UICalls OnCancel => new(_cancelTargets, _cancelOps, _cancelArgs);
    /// <summary>Raised with true for OK and false for Cancel.</summary>
    public event Action<bool>? Closed;

    public bool IsOpen => GameObject.ActiveInHierarchy && _open;
    private bool _open;

    protected internal override void Awake()
    {
        if (Blocker != null) Blocker.BlocksPointer = true;
        Wire();
    }

    private void Wire()
    {
        if (_ok != null) _ok.Clicked += Ok;
        if (_cancel != null) _cancel.Clicked += Cancel;
    }

    private void Unwire()
    {
        if (_ok != null) _ok.Clicked -= Ok;
        if (_cancel != null) _cancel.Clicked -= Cancel;
    }

    /// <summary>Opens the dialog; null texts keep the current ones. <paramref name="onClose"/> hears this answer only.</summary>
    public void Show(string? title = null, string? message = null, Action<bool>? onClose = null)
    {
        if (title != null && Title != null) Title.Text = title;
        if (message != null && Message != null) Message.Text = message;
        _pending = onClose;
        _open = true;
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
        if (FreezeTime && !_froze)
        {
            var time = Engine.Current.Time;
            _savedTimeScale = time.TimeScale;
            time.TimeScale = 0f;
            _froze = true;
        }
    }

    /// <summary>Closes without an answer.</summary>
    public void Hide()
    {
        _open = false;
        _pending = null;
        Unfreeze();
        GameObject.SetActive(false);
    }

    public void Ok() => Answer(true);
    public void Cancel() => Answer(false);

    private void Answer(bool ok)
    {
        if (!_open) return;
        var pending = _pending;
        Hide();
        var engine = Engine.Current;
        (ok ? OnOk : OnCancel).Invoke(engine);
        UIEvents.Raise(this, pending, ok, "Show callback");
        UIEvents.Raise(this, Closed, ok, "Closed");
    }

    private void Unfreeze()
    {
        if (!_froze) return;
        _froze = false;
        Engine.Current.Time.TimeScale = _savedTimeScale;
    }

    protected internal override void Update()
    {
        if (CancelOnBack && _open && Engine.Current.Input.BackPressed) Cancel();
    }

    // a dialog shown by activating its object is open too
    protected internal override void OnEnable() => _open = true;

    protected internal override void OnDisable()
    {
        _open = false;
        Unfreeze();
    }

    internal override void AfterClone(Component original)
    {
        Closed = null;
        _pending = null;
        _open = false;
        _froze = false;
    }
}
