using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Platform.UI;

/// <summary>
/// A screen-overlay canvas: its root rectangle covers the screen, world coordinates are screen pixels
/// (y up from the bottom-left corner), and one canvas unit is <see cref="ScaleFactor"/> pixels.
/// A canvas on an object under another canvas is nested: it draws and takes hits inside its parent's
/// order and is hidden with it; disabling it hides its own subtree.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasScaler? scaler;
    private CanvasSystem? system;

    /// <summary>Canvases draw in ascending order; equal orders in creation order. Hits go to the highest first.</summary>
    [field: Wired] public int SortOrder { get; set; }

    internal long CreationIndex { get; private set; }

    public CanvasSystem System => system ??= CanvasSystem.For(Scene);

    public UiRect Rect => GetComponent<UiRect>() ?? Owner.AddComponent<UiRect>();

    public bool IsRoot => Transform.Parent?.Owner.GetComponent<UiRect>() == null;

    /// <summary>The top-level canvas this one belongs to (itself when it is one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                Canvas? c = t.Owner.GetComponent<Canvas>();
                if (c != null) root = c;
            }
            return root;
        }
    }

    public Vector2 ScreenSize => System.ScreenSize;

    /// <summary>The scaler's factor on this object, or 1 without one.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaler == null || scaler.IsDestroyed) scaler = GetComponent<CanvasScaler>();
            return scaler?.ScaleFactor ?? 1f;
        }
    }

    protected internal override void OnCreated()
    {
        if (GetComponent<UiRect>() == null) Owner.AddComponent<UiRect>();
        CreationIndex = System.Register(this);
    }

    protected internal override void OnDestroyed() => System.Unregister(this);
}
