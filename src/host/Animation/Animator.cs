namespace Host.Animation;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>What an animator layer is playing: the state, its progress and its length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed, float multiplier, bool loop)
    {
        ShortNameHash = state.NameHash;
        FullPathHash = state.FullPathHash;
        TagHash = state.TagHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        SpeedMultiplier = multiplier;
        Loop = loop;
    }

    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    public int TagHash { get; }
    /// <summary>Cycles played: the fraction is the progress through the clip, the whole part the loops done (keeps growing past 1 for clips that do not loop).</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds one cycle of the state takes at its current speed.</summary>
    public float Length { get; }
    public float Speed { get; }
    public float SpeedMultiplier { get; }
    public bool Loop { get; }
    public bool IsValid => FullPathHash != 0 || ShortNameHash != 0;

    /// <summary>True for the state's short name ("Idle") or full path ("Base Layer.Idle").</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return IsValid && (h == FullPathHash || h == ShortNameHash);
    }

    public bool IsTag(string tag) => IsValid && Animator.StringToHash(tag) == TagHash;
}

/// <summary>
/// Plays a <see cref="RuntimeAnimatorController"/> on its object: parameters, state machines with transitions and
/// cross-fades, state behaviours and clip events. Steps in the engine's animation phase (after delayed calls).
/// Parameter changes and Play/CrossFade requests take effect at the next step.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private RuntimeAnimatorController? _controller;
    private Runtime? _rt;
    internal int systemSlot = -1;

    /// <summary>A stable hash of a state, tag or parameter name (FNV-1a over the UTF-16 text).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "")
            {
                h = (h ^ (byte)c) * 16777619;
                h = (h ^ (byte)(c >> 8)) * 16777619;
            }
            return (int)h;
        }
    }

    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            var old = _rt;
            _controller = value;
            _rt = null;
            if (old != null)
            {
                old.Binder.RestoreDefaults();
                if (value != null) Rt().CopyParametersFrom(old);
            }
        }
    }

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>
    /// Root motion: the object's own position and yaw curves move it by their change each step (relative to its
    /// facing) instead of setting its local pose. A component on the object with an OnAnimatorMove() operation
    /// takes the motion over: the animator then only reports it in <see cref="DeltaPosition"/> and
    /// <see cref="DeltaRotation"/> and calls that operation after each step.
    /// </summary>
    public bool ApplyRootMotion { get; set; }
    /// <summary>World-space movement of the last step's root motion.</summary>
    public System.Numerics.Vector3 DeltaPosition { get; private set; }
    public System.Numerics.Quaternion DeltaRotation { get; private set; } = System.Numerics.Quaternion.Identity;
    /// <summary>
    /// Keep the playing states when the object is deactivated (otherwise they restart at the default states).
    /// Disabling only the component always keeps them. Parameter values are kept either way.
    /// </summary>
    public bool KeepStateOnDisable { get; set; }
    public bool HasController => _controller != null;
    public int LayerCount => _controller?.Layers.Count ?? 0;
    public AnimatorControllerParameter[] Parameters => _controller?.Parameters.ToArray() ?? [];
    public int ParameterCount => _controller?.Parameters.Count ?? 0;
    public AnimatorControllerParameter GetParameter(int index) => _controller!.Parameters[index];

    private Runtime Rt()
    {
        if (_rt == null || (_controller != null && _rt.Version != _controller.Version))
        {
            var old = _rt;
            old?.Binder.RestoreDefaults();
            _rt = new Runtime(this, _controller);
            if (old != null) _rt.CopyParametersFrom(old);
        }
        return _rt;
    }

    // ------------------------------------------------------------------ parameters

    public void SetFloat(string name, float value) => Rt().SetFloat(Rt().Index(name, AnimatorControllerParameterType.Float), value);
    public void SetFloat(int hash, float value) => Rt().SetFloat(Rt().Index(hash, AnimatorControllerParameterType.Float), value);
    /// <summary>Moves the float towards <paramref name="value"/> with critically damped smoothing over <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) => Rt().Damp(Rt().Index(name, AnimatorControllerParameterType.Float), value, dampTime, deltaTime);
    public void SetFloat(int hash, float value, float dampTime, float deltaTime) => Rt().Damp(Rt().Index(hash, AnimatorControllerParameterType.Float), value, dampTime, deltaTime);
    public float GetFloat(string name) => Rt().GetFloat(Rt().Index(name, AnimatorControllerParameterType.Float));
    public float GetFloat(int hash) => Rt().GetFloat(Rt().Index(hash, AnimatorControllerParameterType.Float));
    public void SetInteger(string name, int value) => Rt().SetInt(Rt().Index(name, AnimatorControllerParameterType.Int), value);
    public void SetInteger(int hash, int value) => Rt().SetInt(Rt().Index(hash, AnimatorControllerParameterType.Int), value);
    public int GetInteger(string name) => Rt().GetInt(Rt().Index(name, AnimatorControllerParameterType.Int));
    public int GetInteger(int hash) => Rt().GetInt(Rt().Index(hash, AnimatorControllerParameterType.Int));
    public void SetBool(string name, bool value) => Rt().SetBool(Rt().Index(name, AnimatorControllerParameterType.Bool), value);
    public void SetBool(int hash, bool value) => Rt().SetBool(Rt().Index(hash, AnimatorControllerParameterType.Bool), value);
    public bool GetBool(string name) => Rt().GetBool(Rt().Index(name, AnimatorControllerParameterType.Bool));
    public bool GetBool(int hash) => Rt().GetBool(Rt().Index(hash, AnimatorControllerParameterType.Bool));
    /// <summary>Sets a trigger; it stays set until a transition consumes it or it is reset.</summary>
    public void SetTrigger(string name) => Rt().SetBool(Rt().Index(name, AnimatorControllerParameterType.Trigger), true);
    public void SetTrigger(int hash) => Rt().SetBool(Rt().Index(hash, AnimatorControllerParameterType.Trigger), true);
    public void ResetTrigger(string name) => Rt().SetBool(Rt().Index(name, AnimatorControllerParameterType.Trigger), false);
    public void ResetTrigger(int hash) => Rt().SetBool(Rt().Index(hash, AnimatorControllerParameterType.Trigger), false);
    /// <summary>Whether a trigger is currently set (not consumed yet).</summary>
    public bool IsTriggerSet(string name) => Rt().GetBool(Rt().Index(name, AnimatorControllerParameterType.Trigger));
    public bool HasParameter(string name) => Rt().HasParameter(StringToHash(name));

    // ------------------------------------------------------------------ states

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => Rt().Info(layerIndex, next: false);
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => Rt().Info(layerIndex, next: true);
    public bool IsInTransition(int layerIndex) => Rt().InTransition(layerIndex);
    public bool HasState(int layerIndex, int stateHash) => _controller != null && layerIndex >= 0 && layerIndex < _controller.Layers.Count && _controller.FindState(layerIndex, stateHash) != null;
    public string GetLayerName(int layerIndex) => _controller?.Layers[layerIndex].Name ?? "";
    public int GetLayerIndex(string layerName)
    {
        if (_controller == null) return -1;
        for (int i = 0; i < _controller.Layers.Count; i++) if (_controller.Layers[i].Name == layerName) return i;
        return -1;
    }
    public float GetLayerWeight(int layerIndex) => Rt().LayerWeight(layerIndex);
    public void SetLayerWeight(int layerIndex, float weight) => Rt().SetLayerWeight(layerIndex, weight);

    /// <summary>Plays a state from <paramref name="normalizedTime"/> (−∞: from the start, or on where it is when already playing).</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) => Rt().Request(StringToHash(stateName), stateName, layer, normalizedTime, -1f, false);
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) => Rt().Request(stateHash, null, layer, normalizedTime, -1f, false);
    /// <summary>Cross-fades to a state over a fraction of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => Rt().Request(StringToHash(stateName), stateName, layer, normalizedTimeOffset, MathF.Max(0f, normalizedTransitionDuration), false);
    /// <summary>Cross-fades to a state over <paramref name="fixedTransitionDuration"/> seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
        => Rt().Request(StringToHash(stateName), stateName, layer, fixedTimeOffset, MathF.Max(0f, fixedTransitionDuration), true);

    /// <summary>Re-reads the rest pose of the animated properties and restarts every layer at its default state.</summary>
    public void Rebind()
    {
        var old = _rt;
        old?.Binder.RestoreDefaults();
        _rt = null;
        if (old != null) Rt().CopyParametersFrom(old);
    }

    /// <summary>Steps the animator by <paramref name="deltaTime"/> seconds outside the frame (tools and tests).</summary>
    public void Evaluate(float deltaTime) => Step(deltaTime);

    public T? GetBehaviour<T>() where T : StateMachineBehaviour => Rt().Behaviours<T>().FirstOrDefault();
    public T[] GetBehaviours<T>() where T : StateMachineBehaviour => Rt().Behaviours<T>().ToArray();

    internal void Step(float dt)
    {
        if (_controller == null) return;
        Rt().Step(dt * Speed);
    }

    internal override void SystemEnable() => Engine.Current.Subsystem<AnimationSystem>().Register(this);
    internal override void SystemDisable()
    {
        Engine.Current.Subsystem<AnimationSystem>().Unregister(this);
        if (!KeepStateOnDisable && !GameObject.ActiveInHierarchy) _rt?.ResetStates();
    }
    internal override void SystemDestroy() => Engine.Current.FindSubsystem<AnimationSystem>()?.Unregister(this);
    internal override void AfterClone(Component original)
    {
        var o = ((Animator)original)._rt;
        _rt = null;
        systemSlot = -1;
        if (o != null && _controller != null) Rt().CopyParametersFrom(o);
    }
}
