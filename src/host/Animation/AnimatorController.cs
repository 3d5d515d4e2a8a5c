namespace Host.Animation;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public sealed class AnimatorControllerParameter
{
    public AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        Name = name;
        Type = type;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    public bool DefaultBool { get; set; }
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, float Threshold, string Parameter)
{
    public int ParameterHash { get; } = Animator.StringToHash(Parameter);
}

/// <summary>A move from one state (or any state) to another, when its conditions hold and its exit time has passed.</summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorStateTransition(AnimatorState? destination, AnimatorStateMachine? destinationMachine, bool isExit)
    {
        DestinationState = destination;
        DestinationStateMachine = destinationMachine;
        IsExit = isExit;
    }

    public AnimatorState? DestinationState { get; }
    /// <summary>A transition into a sub-state machine goes to its default state.</summary>
    public AnimatorStateMachine? DestinationStateMachine { get; }
    /// <summary>Leaves the source's state machine for its parent's default state.</summary>
    public bool IsExit { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source state at which the transition may start.</summary>
    public float ExitTime { get; set; } = 0.75f;
    /// <summary>Cross-fade length: seconds when <see cref="HasFixedDuration"/>, else a fraction of the source state's length.</summary>
    public float Duration { get; set; } = 0.25f;
    public bool HasFixedDuration { get; set; } = true;
    /// <summary>Normalized time at which the destination state starts.</summary>
    public float Offset { get; set; }
    /// <summary>For any-state transitions: whether the transition may restart the state that is already playing.</summary>
    public bool CanTransitionToSelf { get; set; } = true;
    public bool Mute { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }

    /// <summary>Shorthand: fire on a trigger (or while a bool is true).</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0, parameter);
    public AnimatorStateTransition WithExitTime(float exitTime) { HasExitTime = true; ExitTime = exitTime; return this; }
    public AnimatorStateTransition WithDuration(float duration, bool fixedSeconds = true) { Duration = duration; HasFixedDuration = fixedSeconds; return this; }
}

/// <summary>Hooks a controller's state or state machine calls while its animator plays it. One instance per animator.</summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) { }
    /// <summary>Called on a state machine's behaviours when play moves into one of its states from outside it.</summary>
    public virtual void OnStateMachineEnter(Animator animator, int stateMachinePathHash) { }
    public virtual void OnStateMachineExit(Animator animator, int stateMachinePathHash) { }

    internal StateMachineBehaviour CloneFor() => (StateMachineBehaviour)MemberwiseClone();
}

public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = new();
    internal readonly List<StateMachineBehaviour> behaviours = new();
    private string _tag = "";

    internal AnimatorState(string name, AnimatorStateMachine machine, AnimationClip? motion)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Machine = machine;
        Motion = motion;
    }

    public string Name { get; }
    public int NameHash { get; }
    /// <summary>"Layer.Machine.State".</summary>
    public string FullPath { get; internal set; } = "";
    public int FullPathHash { get; internal set; }
    public AnimatorStateMachine Machine { get; }
    public AnimationClip? Motion { get; set; }
    public string Tag { get => _tag; set { _tag = value ?? ""; TagHash = Animator.StringToHash(_tag); } }
    public int TagHash { get; private set; } = Animator.StringToHash("");
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies <see cref="Speed"/> (null for none).</summary>
    public string? SpeedParameter
    {
        get => _speedParameter;
        set { _speedParameter = value; SpeedParameterHash = value == null ? 0 : Animator.StringToHash(value); }
    }
    internal int SpeedParameterHash { get; private set; }
    private string? _speedParameter;
    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination, null, false);
        _transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddTransition(AnimatorStateMachine destination)
    {
        var t = new AnimatorStateTransition(null, destination, false);
        _transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddExitTransition()
    {
        var t = new AnimatorStateTransition(null, null, true);
        _transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }

    public AnimatorState AddBehaviour(StateMachineBehaviour b) { behaviours.Add(b); return this; }

    public override string ToString() => FullPath;
}

public sealed class AnimatorStateMachine
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorStateMachine> _machines = new();
    private readonly List<AnimatorStateTransition> _any = new();
    internal readonly List<StateMachineBehaviour> behaviours = new();

    internal AnimatorStateMachine(string name, AnimatorStateMachine? parent, AnimatorControllerLayer layer)
    {
        Name = name;
        Parent = parent;
        Layer = layer;
        FullPath = parent == null ? name : parent.FullPath + "." + name;
        FullPathHash = Animator.StringToHash(FullPath);
    }

    public string Name { get; }
    public string FullPath { get; }
    public int FullPathHash { get; }
    public AnimatorStateMachine? Parent { get; }
    public AnimatorControllerLayer Layer { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateMachine> StateMachines => _machines;
    /// <summary>Transitions from any state of the layer (only the layer's top state machine's are used).</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _any;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;
    /// <summary>The entry state; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        var s = new AnimatorState(name, this, motion) { FullPath = FullPath + "." + name };
        s.FullPathHash = Animator.StringToHash(s.FullPath);
        _states.Add(s);
        DefaultState ??= s;
        Layer.Controller.Invalidate();
        return s;
    }

    public AnimatorStateMachine AddStateMachine(string name)
    {
        var m = new AnimatorStateMachine(name, this, Layer);
        _machines.Add(m);
        Layer.Controller.Invalidate();
        return m;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(destination, null, false) { HasExitTime = false, Duration = 0.1f };
        _any.Add(t);
        return t;
    }

    public T AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var b = new T();
        behaviours.Add(b);
        return b;
    }

    /// <summary>Adds a behaviour that hears every state of this machine and its entry and exit.</summary>
    public AnimatorStateMachine AddBehaviour(StateMachineBehaviour b) { behaviours.Add(b); return this; }

    /// <summary>The state this machine starts in, following nested default machines.</summary>
    public AnimatorState? ResolveDefault()
    {
        if (DefaultState != null) return DefaultState;
        foreach (var m in _machines)
        {
            var s = m.ResolveDefault();
            if (s != null) return s;
        }
        return null;
    }

    internal void CollectStates(List<AnimatorState> into)
    {
        into.AddRange(_states);
        foreach (var m in _machines) m.CollectStates(into);
    }

    public bool Contains(AnimatorState s)
    {
        for (var m = s.Machine; m != null; m = m.Parent) if (m == this) return true;
        return false;
    }
}

public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(RuntimeAnimatorController controller, string name)
    {
        Controller = controller;
        Name = name;
        StateMachine = new AnimatorStateMachine(name, null, this);
    }

    public RuntimeAnimatorController Controller { get; }
    public string Name { get; }
    public AnimatorStateMachine StateMachine { get; }
    /// <summary>Weight of an upper layer (layer 0 is always 1); upper layers override the layers below.</summary>
    public float DefaultWeight { get; set; } = 1f;
}

/// <summary>
/// An animator's program: parameters and layers of state machines. Built in code; shared by every animator that
/// uses it (state behaviours are copied per animator).
/// </summary>
public sealed class RuntimeAnimatorController
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();
    private AnimatorState[][]? _statesByLayer;

    public RuntimeAnimatorController(string name = "Controller")
    {
        Name = name;
        _layers.Add(new AnimatorControllerLayer(this, "Base Layer"));
    }

    public string Name { get; set; }
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    public AnimatorControllerLayer BaseLayer => _layers[0];
    /// <summary>Bumped when states or parameters are added, so animators using the controller rebuild.</summary>
    internal int Version { get; private set; }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer(this, name);
        _layers.Add(l);
        Invalidate();
        return l;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        foreach (var p in _parameters)
            if (p.Name == name) throw new ArgumentException($"parameter '{name}' already exists", nameof(name));
        var np = new AnimatorControllerParameter(name, type);
        _parameters.Add(np);
        Invalidate();
        return np;
    }

    public AnimatorControllerParameter AddFloat(string name, float value = 0f) { var p = AddParameter(name, AnimatorControllerParameterType.Float); p.DefaultFloat = value; return p; }
    public AnimatorControllerParameter AddInt(string name, int value = 0) { var p = AddParameter(name, AnimatorControllerParameterType.Int); p.DefaultInt = value; return p; }
    public AnimatorControllerParameter AddBool(string name, bool value = false) { var p = AddParameter(name, AnimatorControllerParameterType.Bool); p.DefaultBool = value; return p; }
    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    /// <summary>Every clip the controller plays.</summary>
    public AnimationClip[] AnimationClips
    {
        get
        {
            var set = new List<AnimationClip>();
            for (int l = 0; l < _layers.Count; l++)
                foreach (var s in StatesOf(l))
                    if (s.Motion != null && !set.Contains(s.Motion)) set.Add(s.Motion);
            return set.ToArray();
        }
    }

    internal void Invalidate() { Version++; _statesByLayer = null; }

    internal AnimatorState[] StatesOf(int layer)
    {
        if (_statesByLayer == null || _statesByLayer.Length != _layers.Count)
        {
            _statesByLayer = new AnimatorState[_layers.Count][];
            for (int i = 0; i < _layers.Count; i++)
            {
                var list = new List<AnimatorState>();
                _layers[i].StateMachine.CollectStates(list);
                _statesByLayer[i] = list.ToArray();
            }
        }
        return _statesByLayer[layer];
    }

    /// <summary>Finds a state of a layer by short name, full path or either's hash.</summary>
    internal AnimatorState? FindState(int layer, int hash)
    {
        foreach (var s in StatesOf(layer))
            if (s.NameHash == hash || s.FullPathHash == hash) return s;
        return null;
    }

    public override string ToString() => Name;
}
