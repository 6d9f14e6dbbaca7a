using Brisle.Board;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;

namespace Brisle.Desktop;

/// <summary>
/// Builds the scene the window runs: objects, tags and component values. The card table comes from the
/// game's scene factory; the debugging keys stand in for the toolbar until the screens exist.
/// </summary>
public static class SceneBuilder
{
    public static void Build(Scene scene)
    {
        SpriteAtlas cards = CardPictures.CreateAtlas();
        GameSceneFactory.Build(scene, cards);
        scene.CreateObject("BoardDebugKeys").AddComponent<BoardDebugKeys>();
    }
}
