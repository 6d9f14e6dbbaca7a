using Brisle.Board;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.UI.SceneSetup;
using Brisle.Utilities;

namespace Brisle.Desktop;

/// <summary>
/// Builds the scene the window runs, in the order the game needs: the start-up component first, the main
/// camera, the card table (so that the board starts before the screens that read it), the screens, then the
/// operations.
/// </summary>
public static class SceneBuilder
{
    /// <returns>the screens, for tests that drive them</returns>
    public static ScreensSceneFactory.Screens Build(Scene scene)
    {
        scene.CreateObject("Initializer").AddComponent<Initializer>();

        MainCameraFactory.Ensure(scene);

        SoundObjects.Build(scene);
        GameSceneFactory.Build(scene, CardPictures.CreateAtlas());
        ScreensSceneFactory.Screens screens = ScreensSceneFactory.Build(scene, OperationComponents.Add);
        // Made on the loop thread once the popup canvas is up: a terms popup left pending by an earlier run shows at once.
        _ = OperationServices.Instance;
        return screens;
    }
}
