namespace Tumblers.Platform.Core;

/// <summary>
/// One Bind call: the object it stands for (made at Build, or given), whether the container injects
/// it, and whether it takes part in the Initialize, Tick and Dispose phases.
/// </summary>
internal sealed class ServiceBinding
{
    public ServiceBinding(Type implementation, object? instance, bool inject, bool inPhases, Action<object>? afterInject)
    {
        Implementation = implementation;
        Instance = instance;
        Inject = inject;
        InPhases = inPhases;
        AfterInject = afterInject;
        State = instance is not null && !inject ? BindingState.Ready : BindingState.Waiting;
    }

    /// <summary>The concrete type made, or the given instance's type.</summary>
    public Type Implementation { get; }

    /// <summary>Set once made (or from the start for given instances).</summary>
    public object? Instance { get; set; }

    public bool Inject { get; }

    public bool InPhases { get; }

    /// <summary>Extra set-up once the object is injected (a pool gets its create function here).</summary>
    public Action<object>? AfterInject { get; }

    public BindingState State { get; set; }
}

internal enum BindingState
{
    Waiting,
    Making,
    Ready,
}
