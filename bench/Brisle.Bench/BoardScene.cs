/*
 * Builds one busy object tree in the constructor so that each later call to Frame repeats the same
 * kind of work, a single step of 1/60 s. The order matters: scene, screen and camera come first,
 * then the cards, then the tweens that hold on to the cards' transforms, and a few frames are
 * stepped last. The host gets a temporary folder of its own, which Dispose removes.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Input;
using Brisle.Platform.Tween;

namespace Brisle.Bench;

/// <summary>
/// A headless stand-in for the full board: 104 cards in ten columns, each card's picture a child and each
/// following card attached under the one above, a camera, touch rectangles, and tweens that keep running
/// (a column gliding, pictures flipping in a kept-alive sequence, a fade, a number).
/// </summary>
public sealed class BoardScene : IDisposable
{
    public const float CardWidth = 0.395f, CardHeight = 0.568f;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-bench-" + Guid.NewGuid().ToString("N"));

    public BoardScene()
    {
        Clock = new ManualClock();
        Host = new HostContext(dir, Clock);
        Scene = new Scene(Host, Clock);
        Scene.Screen.SetSize(540, 960);
        SceneObject cam = Scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().FieldOfView = 30f;
        InputSystem.Of(Scene);
        TweenEngine.Of(Scene);
        HeadlessRenderer.Of(Scene);

        var atlas = new SpriteAtlas("cards", Enumerable.Range(0, 53).Select(i => i.ToString()));
        SceneObject board = Scene.CreateObject("board");
        var heads = new List<Transform>();
        var pictures = new List<Transform>();
        int n = 0;
        for (int column = 0; column < 10; column++)
        {
            // Four columns of 11 and six of 10 use up the cards exactly: 44 + 60 = 104.
            int count = column < 4 ? 11 : 10;
            Transform parent = board.Transform;
            for (int k = 0; k < count && n < 104; k++, n++)
            {
                // The parent moves down one card each turn, so the last card of a long column sits
                // eleven levels below the board, and gliding a head carries its whole column.
                SceneObject card = Scene.CreateObject(n.ToString(), parent);
                card.Transform.LocalPosition = k == 0 ? new Vector3(-2f + column * 0.44f, 1.5f, 0) : new Vector3(0, -0.12f, 0);
                TouchRect rect = card.AddComponent<TouchRect>();
                rect.Size = new Vector2(CardWidth, CardHeight);
                SceneObject picture = Scene.CreateObject("picture", card.Transform);
                SpriteRenderer sprite = picture.AddComponent<SpriteRenderer>();
                // The atlas has names 0 to 52, so card 53 starts again at picture 0 and card 103
                // takes picture 50.
                sprite.Sprite = atlas.GetSprite((n % 53).ToString());
                sprite.Size = new Vector2(CardWidth, CardHeight);
                sprite.SortingOrder = k;
                sprite.FlipX = -1f;
                picture.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
                if (k == 0) heads.Add(card.Transform);
                pictures.Add(picture.Transform);
                parent = card.Transform;
                // Cards 0, 13, 26 and so on up to 91 fade: eight sprites.
                if (n % 13 == 0) Tweens.Fade(sprite, 0.1f, 1e6f);
            }
        }

        // Tweens that never end during a run, so every frame advances them.
        foreach (Transform head in heads) Tweens.MoveLocal(head, head.LocalPosition + new Vector3(0, -1, 0), 1e6f).SetEase(Ease.Linear);
        // Every eighth picture of 104 gives 13 sequences.
        for (int i = 0; i < pictures.Count; i += 8)
        {
            Transform p = pictures[i];
            Tweens.Sequence(Scene)
                .Append(Tweens.RotateLocal(p, new Vector3(0, 90, 0), 1e5f).SetEase(Ease.Linear))
                .Append(Tweens.RotateLocal(p, new Vector3(0, 180, 0), 1e5f).SetEase(Ease.Linear))
                .SetKeepAlive();
        }
        Tweens.Float(Scene, 0f, 100f, 1e6f, v => Percent = v);
        Scene.StepFrames(3);
    }

    public ManualClock Clock { get; }
    public HostContext Host { get; }
    public Scene Scene { get; }
    public float Percent { get; private set; }

    public void Frame() => Scene.Step(1f / 60f);

    /// <summary>
    /// A folder that was never created is fine too, since DirectoryNotFoundException is an
    /// IOException; other exception types still reach the caller.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
