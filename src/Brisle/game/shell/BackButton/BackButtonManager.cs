using Brisle.Platform.Engine;
using Brisle.Platform.Input;

namespace Brisle.Utilities.BackButton;

/// <summary>
/// Hands the Android back key (Escape) to the screen that registered last, once per press; with no
/// screen registered the key quits the application.
/// </summary>
public sealed class BackButtonManager : Component
{
    private readonly LinkedList<IBackButtonHandler> _handlers = new();

    public void Register(IBackButtonHandler handler) => _handlers.AddLast(handler);

    public void Unregister(IBackButtonHandler handler) => _handlers.Remove(handler);

    public IEnumerator<IBackButtonHandler> GetHandlers() => _handlers.GetEnumerator();

    protected override void OnUpdate()
    {
        if (!InputSystem.Of(Scene).BackKeyDown) return;
        if (_handlers.Count == 0)
        {
            AppFacts.Of(Scene.Host).Quit();
            return;
        }
        _handlers.Last!.Value.HandleBackButton();
    }
}
