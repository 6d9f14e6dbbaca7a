using Brisle.Platform.Engine;

namespace Brisle.Utilities.BackButton;

/// <summary>Registers the screen beside it with the back-key service while it is enabled.</summary>
public sealed class BackButtonHandler : Component
{
    private IBackButtonHandler? _handler;
    private BackButtonManager? _manager;

    /// <summary>Register the sibling screen whenever this component is enabled.</summary>
    [field: Wired] public bool autoRegistration { get; set; }
    [field: Wired] public bool DontUnregisterWhenDisabled { get; set; }

    protected override void OnCreated()
    {
        foreach (Component c in Owner.Components)
            if (c is IBackButtonHandler h) { _handler = h; break; }
    }

    protected override void OnEnabled()
    {
        if (autoRegistration && _handler != null) Register(_handler);
    }

    protected override void OnDisabled()
    {
        if (!DontUnregisterWhenDisabled && _handler != null) Unregister(_handler);
    }

    private BackButtonManager? Manager
    {
        get
        {
            if (_manager == null || _manager.IsDestroyed) _manager = TessarineCamera.MainCamera?.GetComponent<BackButtonManager>();
            return _manager;
        }
    }

    public void Register(IBackButtonHandler handler) => Manager?.Register(handler);

    /// <summary>Does nothing until a manager has been found.</summary>
    public void Unregister(IBackButtonHandler handler)
    {
        if (_manager == null || _manager.IsDestroyed) return;
        _manager.Unregister(handler);
    }
}
