/*
 * Puts the card table together from code, so a scene needs no prepared layout. Build first makes
 * sure of a stopwatch and a camera, then creates the board object and hangs the card template,
 * columns, stock and foundations under it, and only at the end adds the board and hint components
 * and hands them those parts. BuildCardTemplate and Picture are the two helpers that make drawn
 * objects. Nothing is dealt here: the returned board holds references only, and its own start uses
 * them.
 */
using System.Numerics;
using Brisle.Board.Cards;
using Brisle.HintShuffle;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Input;
using Brisle.Utilities;

namespace Brisle.Board;

/// <summary>
/// Builds the card table's scene objects: the stopwatch, a main camera when the scene has none, and the
/// "MainBoard" object with the board, the hint coordinator, the card template, ten columns, the stock and
/// eight foundations. The board's own start (before its first frame) makes the cards and deals.
/// </summary>
public static class GameSceneFactory
{
    /// <summary>
    /// Build creates an atlas under this name with just the three pictures below; the card faces
    /// come from the atlas the caller passes.
    /// </summary>
    public const string BoardAtlasName = "board";
    public const string SlotPicture = "slot";
    public const string LightPicture = "light";
    public const string FramePicture = "frame";

    /// <summary>Column k (from 0) stands at x = first + k · step, its top card's centre at y below the board's top.</summary>
    public const float FirstColumnX = -1.8f;
    /// <summary>
    /// With ten columns, x runs from -1.8 for k = 0 to -1.8 + 9 · 0.4 = 1.8 for k = 9, so the row
    /// is centred on the board.
    /// </summary>
    public const float ColumnStep = 0.4f;
    public const float ColumnY = -1.05f;

    /// <summary>
    /// The low alpha values let the table and cards show through the slot, light and frame
    /// pictures.
    /// </summary>
    private static readonly Color SlotColor = new(1f, 1f, 1f, 0.12f);
    private static readonly Color LightColor = new(1f, 0.85f, 0.2f, 0.45f);
    private static readonly Color FrameColor = new(1f, 0.85f, 0.2f, 0.55f);

    /// <summary>Everything the board needs; <paramref name="cardAtlas"/> holds the card pictures "0" to "52".</summary>
    public static Board Build(Scene scene, SpriteAtlas cardAtlas)
    {
        // Both arguments are checked before anything is created, so a null leaves the scene
        // unchanged.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(cardAtlas);
        var pictures = new SpriteAtlas(BoardAtlasName, [SlotPicture, LightPicture, FramePicture]);

        // The stopwatch is looked up by tag and made only when missing, so a scene that already
        // has one keeps it.
        if (scene.FindWithTag(TessarineStopwatch.SceneTag) == null)
        {
            SceneObject watch = scene.CreateObject("MainStopwatch");
            watch.Tag = TessarineStopwatch.SceneTag;
            watch.AddComponent<TessarineStopwatch>();
        }
        MainCameraFactory.Ensure(scene);

        SceneObject boardObject = scene.CreateObject("Board");
        boardObject.Tag = Board.SceneTag;
        Transform root = boardObject.Transform;

        // The template is made before the Board component so that it can be assigned along with
        // the other parts below.
        SceneObject template = BuildCardTemplate(scene, root, cardAtlas);

        var tableaus = new List<Tableau>();
        // Order and numbering must agree: the stock deals by list position (the first four get six
        // cards), while a column works out its deal timing and its last card from rawIndex.
        // Position 3 is therefore number 103.
        for (int k = 0; k < 10; k++)
        {
            SceneObject column = scene.CreateObject("Tableau" + (100 + k), root);
            column.Transform.LocalPosition = new Vector3(FirstColumnX + ColumnStep * k, ColumnY, 0f);
            // Orders -2 and -1 put the slot behind its light, and both below 0, the pile index of
            // a column's first card.
            SpriteRenderer background = Picture(scene, column.Transform, "Background", pictures, SlotPicture, SlotColor, -2);
            SpriteRenderer light = Picture(scene, column.Transform, "HintLight", pictures, LightPicture, LightColor, -1);
            // The light starts hidden; HintLight switches its whole object on and off, which is
            // why the column is given the owner and not the renderer.
            light.Owner.SetActive(false);
            Tableau tableau = column.AddComponent<Tableau>();
            tableau.rawIndex = 100 + k;
            tableau.hintLight = light.Owner;
            tableau.SetBackground(background);
            tableaus.Add(tableau);
        }

        SceneObject stockObject = scene.CreateObject("Stock", root);
        // Order 50 is above the resting pile indices 0 to 4 of a stock with five piles, so this
        // light is drawn over the cards and not behind them as in the columns.
        SpriteRenderer stockLight = Picture(scene, stockObject.Transform, "HintLight", pictures, LightPicture, LightColor, 50);
        stockLight.Owner.SetActive(false);
        Stock stock = stockObject.AddComponent<Stock>();
        TouchRect stockRect = stockObject.AddComponent<TouchRect>();
        stockRect.UseOwnSortingOrder = true;
        // The stock resizes this rectangle itself in UpdateCollider whenever its number of piles
        // is worked out again.
        stock.boxCollider2D = stockRect;
        stock.hintLight = stockLight.Owner;

        SceneObject foundationsObject = scene.CreateObject("Foundations", root);
        var foundations = new List<Foundation>();
        for (int i = 0; i < 8; i++)
        {
            // No position is set for the foundations here; the board receives their common parent
            // as foundationsParent.
            SceneObject f = scene.CreateObject("Foundation" + (10 + i), foundationsObject.Transform);
            Foundation foundation = f.AddComponent<Foundation>();
            foundation.rawIndex = 10 + i;
            foundations.Add(foundation);
        }

        SpriteRenderer indicator = Picture(scene, root, "HintIndicator", pictures, FramePicture, FrameColor, HintCoordinator.HintIndicatorOrderIndex);

        // The board's fields are filled before Build returns, ahead of the board's start, which
        // reads them to make the cards and deal.
        Board board = boardObject.AddComponent<Board>();
        board.cardTemplate = template;
        board.tableaus = tableaus;
        board.foundations = foundations;
        board.foundationsParent = foundationsObject.Transform;
        board.stock = stock;
        HintCoordinator hints = boardObject.AddComponent<HintCoordinator>();
        // The coordinator gets the same column list as the board, so both see the columns in the
        // same order.
        hints.Configure(tableaus, stock, indicator);
        return board;
    }

    // Inactive, so the template itself is never drawn nor touched; the board copies it 104 times.
    private static SceneObject BuildCardTemplate(Scene scene, Transform parent, SpriteAtlas atlas)
    {
        SceneObject template = scene.CreateObject("CardTemplate", parent);
        // Switched off before any component is added, so the template is inactive throughout its
        // own assembly.
        template.SetActive(false);
        SceneObject pictureObject = scene.CreateObject("Picture", template.Transform);
        SpriteRenderer picture = pictureObject.AddComponent<SpriteRenderer>();
        picture.Size = Card.CardSize;
        picture.Sprite = atlas.GetSprite(CardView.BackPictureName);
        CardView view = template.AddComponent<CardView>();
        view.Configure(pictureObject, picture, atlas);
        TouchRect rect = template.AddComponent<TouchRect>();
        rect.Size = Card.CardSize;
        // The touch rectangle takes its order from the card's picture, so overlapping cards are
        // touched in the order they are drawn.
        rect.OrderSource = picture;
        // Touch starts off; the columns later decide what each card takes through
        // SetInputCapacity.
        rect.Enabled = false;
        Card card = template.AddComponent<Card>();
        card.Configure(view, rect);
        return template;
    }

    /// <summary>
    /// Makes a child object with one card-sized sprite. Callers use the returned renderer's Owner
    /// when they need to show or hide it.
    /// </summary>
    private static SpriteRenderer Picture(Scene scene, Transform parent, string name, SpriteAtlas atlas, string picture, Color color, int order)
    {
        SceneObject o = scene.CreateObject(name, parent);
        SpriteRenderer sprite = o.AddComponent<SpriteRenderer>();
        sprite.Sprite = atlas.GetSprite(picture);
        sprite.Size = Card.CardSize;
        sprite.Color = color;
        sprite.SortingOrder = order;
        return sprite;
    }
}
