using System.Collections;
using System.Numerics;
using Brisle.Platform.Engine;

namespace Brisle.Board;

/// <summary>
/// The light a column or the stock shows for a hint: on for <see cref="DurationSeconds"/>, restarted by the
/// next hint, switched off at once when the hint is cancelled.
/// </summary>
internal sealed class HintLight
{
    public const float DurationSeconds = 1.6f;

    private RoutineHandle? _routine;

    /// <summary>
    /// Shines <paramref name="light"/> from <paramref name="holder"/>'s routines; with <paramref name="place"/>
    /// the light first moves there, and a null place shows nothing.
    /// </summary>
    public void Start(Component holder, SceneObject? light, Func<Vector3?>? place = null)
    {
        holder.StopRoutine(_routine);
        _routine = holder.StartRoutine(Shine(light, place));
    }

    public void Cancel(Component holder, SceneObject? light)
    {
        holder.StopRoutine(_routine);
        _routine = null;
        light?.SetActive(false);
    }

    private static IEnumerator Shine(SceneObject? light, Func<Vector3?>? place)
    {
        if (place != null)
        {
            Vector3? at = place();
            if (at == null || light == null) yield break;
            light.Transform.Position = at.Value;
        }
        light?.SetActive(true);
        yield return Wait.Seconds(DurationSeconds);
        light?.SetActive(false);
    }
}
