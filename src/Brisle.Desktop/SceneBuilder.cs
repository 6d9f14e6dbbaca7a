using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;

namespace Brisle.Desktop;

/// <summary>
/// Builds the scene the window runs: objects, tags and component values. Until the game is wired in, it
/// lays a few columns of the generated card pictures on the table.
/// </summary>
public static class SceneBuilder
{
    public static void Build(Scene scene)
    {
        SpriteAtlas cards = CardPictures.CreateAtlas();
        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;

        // Ten columns filling the width, as the board will lay them out.
        const float gap = 0.04f;
        float boardWidth = 10 * CardPictures.WorldWidth + 11 * gap;
        float halfHeight = boardWidth / 2f / camera.Aspect;
        float depth = halfHeight / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -depth);

        float top = halfHeight - 0.9f;
        int order = 0;
        // Face-down counts and the face-up runs of each column.
        int[] hidden = [4, 3, 5, 2, 4, 1, 3, 0, 2, 3];
        int[][] runs =
        [
            [12, 24, 10], [51, 37, 35], [0], [25, 11, 49, 48], [6, 18],
            [38, 50, 23, 21], [13], [29, 41, 27, 39, 1], [47, 20], [44, 43],
        ];
        for (int col = 0; col < 10; col++)
        {
            float x = -boardWidth / 2f + gap + CardPictures.WorldWidth / 2f + col * (CardPictures.WorldWidth + gap);
            float y = top;
            for (int k = 0; k < hidden[col]; k++, y -= 0.07f) Card(scene, cards, CardPictures.BackIndex, x, y, order++);
            foreach (int face in runs[col])
            {
                Card(scene, cards, face, x, y, order++);
                y -= 0.16f;
            }
        }
        // The stock, bottom right.
        for (int k = 0; k < 5; k++)
        {
            float x = boardWidth / 2f - gap - CardPictures.WorldWidth / 2f - k * 0.05f;
            Card(scene, cards, CardPictures.BackIndex, x, -halfHeight + 0.55f, order++);
        }
    }

    private static void Card(Scene scene, SpriteAtlas atlas, int picture, float x, float y, int order)
    {
        SceneObject card = scene.CreateObject(CardPictures.Name(picture));
        card.Transform.LocalPosition = new Vector3(x, y, 0);
        var sprite = card.AddComponent<SpriteRenderer>();
        sprite.Sprite = atlas.GetSprite(CardPictures.Name(picture));
        sprite.Size = new Vector2(CardPictures.WorldWidth, CardPictures.WorldHeight);
        sprite.SortingOrder = order;
    }
}
