using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Board;

/// <summary>Finds the main canvas's layout answers once and keeps them until that canvas is destroyed.</summary>
internal static class MainCanvasLayout
{
    public const string ScreenCanvasTag = "ScreenCanvas";

    public static IMainCanvasLayout? Find(Scene scene) => TaggedComponent<IMainCanvasLayout>.Find(scene, ScreenCanvasTag);
}
