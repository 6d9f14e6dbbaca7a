using System.Collections;
using Brisle.Platform.Engine;

namespace Welkor.Core.Tasks;

/// <summary>Starts frame routines on the engine's main loop.</summary>
public interface FrameTaskRunner
{
    RoutineHandle RunRoutine(IEnumerator routine);
}
