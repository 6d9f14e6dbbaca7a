using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Input;
using Brisle.Platform.UI;

namespace Brisle.Utilities.BackButton;

/// <summary>Collects the first two fingers' touches each frame for gesture detectors.</summary>
public sealed class TouchKitLite : Component
{
    public const int kTotalTouchesToProcess = 2;
    public const float inchesToCentimeters = 2.54f;
    private const float FallbackPixelsPerCm = 160f / inchesToCentimeters;

    private sealed class Instance { public TouchKitLite? Kit; }

    private TKLTouch[] _touchCache = Array.Empty<TKLTouch>();

    public bool shouldProcessTouches = true;
    public readonly List<TKLTouch> liveTouches = new(kTotalTouchesToProcess);

    /// <summary>Where the touches come from; the scene's input unless a test hands them in.</summary>
    internal Func<IReadOnlyList<RawTouch>>? TouchSource { get; set; }

    private static Instance Holder => HostLocal<Instance>.Get(static () => new Instance());

    public static TouchKitLite? instance
    {
        get
        {
            Instance h = Holder;
            if (h.Kit == null || h.Kit.IsDestroyed) h.Kit = Host.Current.TryGet<Scene>()?.FindComponent<TouchKitLite>();
            return h.Kit;
        }
    }

    /// <summary>The screen's dots per inch over 2.54, or 160 dpi's worth when the device reports 0.</summary>
    public static float screenPixelsPerCm
    {
        get
        {
            float dpi = SimulatedPhone.Current.Profile.Dpi;
            return dpi == 0 ? FallbackPixelsPerCm : dpi / inchesToCentimeters;
        }
    }

    protected override void OnCreated()
    {
        _touchCache = new[] { new TKLTouch(0), new TKLTouch(1) };
        Holder.Kit ??= this;
    }

    protected override void OnUpdate()
    {
        liveTouches.Clear();
        if (!shouldProcessTouches) return;
        // Read in place from the input: a list per frame would be garbage every frame.
        IReadOnlyList<RawTouch>? handedIn = TouchSource?.Invoke();
        InputSystem? input = handedIn == null ? InputSystem.Of(Scene) : null;
        int count = handedIn?.Count ?? input!.TouchCount;
        if (count == 0) return;
        int n = Math.Min(count, kTotalTouchesToProcess);
        for (int i = 0; i < n; i++)
        {
            RawTouch t = handedIn != null ? handedIn[i] : input!.GetTouch(i);
            if (t.FingerId >= 0 && t.FingerId < kTotalTouchesToProcess) liveTouches.Add(_touchCache[t.FingerId].PopulateWithTouch(t));
        }
    }

    protected override void OnApplicationQuit() => Holder.Kit = null;

    /// <summary>A live touch in its Began phase lies in the rectangle (screen pixels).</summary>
    public bool hasTouchBeganInRect(Box rect)
    {
        foreach (TKLTouch t in liveTouches)
            if (t.phase == TouchPhase.Began && rect.Contains(t.position)) return true;
        return false;
    }
}
