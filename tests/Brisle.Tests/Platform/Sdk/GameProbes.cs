using Brisle.Platform.Engine;
using Brisle.Platform.Input;

namespace Brisle.Tests.Platform.Sdk;

/// <summary>A world touch area over the whole screen: what the game would see of a tap.</summary>
internal sealed class TapCounter : Component, IPointerClickHandler
{
    public Action? Tapped;
    protected internal override void OnCreated() => Owner.AddComponent<TouchRect>().Size = new System.Numerics.Vector2(10000, 10000);
    public void OnPointerClick(PointerEventData data) => Tapped?.Invoke();
}

/// <summary>Notes the back key as a component of the game would see it.</summary>
internal sealed class BackWatcher : Component
{
    public Action? Saw;
    protected internal override void OnUpdate()
    {
        if (InputSystem.Of(Scene).BackKeyDown) Saw?.Invoke();
    }
}
