/*
 * Lays out the end-of-game canvas and wires it to the components that run it. The objects are made
 * from back to front: shade, safe area, panel with its rows, then confetti. GameEndCanvas receives
 * the texts, images and sprites, PictureFace turns the sprite an icon holds into a colour and
 * glyph, and BestScoresPanel receives the marker texts. Both buttons hide the results and then
 * call CanvasActions. The canvas is registered through roots, and ScreensSceneFactory activates it
 * after everything here has been assigned.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>Builds the results of a won game: the three records with their markers, the points, the level bar and the two buttons.</summary>
internal static class ResultsScreenBuilder
{
    public static (GameEndCanvas, UiButton, UiButton) Build(Scene scene, CanvasActions actions, ScreenPictures pictures, List<SceneObject> roots)
    {
        // The sprite size of 96 matches the icon rectangles made in StatBox. The name must be one
        // of ScreenPictures.PictureNames and a key of Faces, or PictureFace has nothing to draw.
        UiSprite Picture(string name) => pictures.Get(name, ScreenPictures.StatIconSize);
        Canvas canvas = NewCanvas(scene, "GameEndCanvas", 20, roots, out SceneObject owner);
        CanvasGroup group = owner.AddComponent<CanvasGroup>();
        Image(Fill(canvas.Rect, "Shade"), UiColor.FromBytes(8, 40, 22, 235));
        UiRect safe = Fill(canvas.Rect, "SafeArea");
        SafeAreaRect.ApplyToRect(safe, SafeAreaEdges.All);

        // 690 of the 750 canvas units, which leaves 30 on each side. The bands below are stacked
        // by their distance from the panel's top, so changing one height means moving those after
        // it.
        UiRect panel = At(safe, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(690, 930));
        UiText title = Text(Band(panel, "Title", 0, 76), "", 56, Gold, bold: true);
        UiText congrats = Text(Band(panel, "Congratulations", 86, 60), "", 42, UiColor.White, bold: true);
        UiText status = Text(Band(panel, "Status", 150, 48), "", 34, UiColor.White.WithAlpha(0.85f));

        UiRect statsRow = Band(panel, "Stats", 222, 250);
        var faces = new List<PictureFace>();
        // Filled by StatBox at its index i and read at the end for BestScoresPanel, so the three
        // StatBox calls must come before that.
        var markers = new UiText[3];
        (UiImage, UiText, UiText) StatBox(int i, string name)
        {
            // Box i stretches over its third of the row, less 20 units: box 1 runs from 1/3 to 2/3
            // of the width, drawn in by 10 on each side, so neighbours stand 20 apart.
            UiRect box = Rect(statsRow, name, new Vector2(i / 3f, 0), new Vector2((i + 1) / 3f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, 0));
            Image(box, UiColor.White.WithAlpha(0.08f), false);
            UiRect iconRect = At(box, "Icon", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(96, 96));
            // With the pivot on the top edge, the offset of -20 is measured to the icon's top. The
            // icon then covers 20 to 116 from the box's top, clear of the caption at 136.
            iconRect.Pivot = new Vector2(0.5f, 1);
            UiImage icon = Image(iconRect, UiColor.Clear, false);
            UiImage faceRect = Image(Fill(iconRect, "Face"), UiColor.Clear, false);
            UiText glyph = Label(iconRect, "Glyph", "", 48, UiColor.White, bold: true);
            // Centred on the icon's bottom edge, so half of its 34 units hang below it: 116 + 17 =
            // 133, just above the caption at 136.
            UiRect markerRect = Rect(iconRect, "Best", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 34));
            Image(markerRect, UiColor.FromBytes(239, 71, 111), false);
            markers[i] = Label(markerRect, "Text", "", 22, UiColor.White, bold: true);
            // The icon image stays clear and only carries the sprite whose name selects the face;
            // the visible colour goes to the swatch. The face also switches the marker object, so
            // the marker follows the sprite and needs no separate call.
            PictureFace face = iconRect.Owner.AddComponent<PictureFace>();
            face.Image = icon;
            face.Swatch = faceRect;
            face.Glyph = glyph;
            face.Marker = markerRect.Owner;
            face.Faces = ScreenPictures.Faces;
            faces.Add(face);
            UiText caption = Text(Band(box, "Caption", 136, 40), "", 28, UiColor.White.WithAlpha(0.8f));
            UiText value = Text(Band(box, "Value", 178, 56), "", 40, UiColor.White, bold: true);
            return (icon, caption, value);
        }
        (UiImage timeImage, UiText timeCaption, UiText timeValue) = StatBox(0, "Time");
        (UiImage scoreImage, UiText scoreCaption, UiText scoreValue) = StatBox(1, "Score");
        (UiImage movesImage, UiText movesCaption, UiText movesValue) = StatBox(2, "Moves");

        UiText xp = Text(Band(panel, "Xp", 500, 64), "", 48, Gold, bold: true);
        UiRect levelRect = Band(panel, "Level", 576, 150, 20);
        Image(levelRect, Paper, false);
        // The level text hangs from the row's top left and the progress text from its top right.
        // Their pivots are moved to the same corners so that the offsets of 30 and 18 are margins.
        UiText levelText = Text(At(levelRect, "LevelText", new Vector2(0, 1), new Vector2(30, -18), new Vector2(400, 56)), "", 38, Ink, HorizontalAlign.Left, bold: true);
        levelText.Rect.Pivot = new Vector2(0, 1);
        UiText progress = Text(At(levelRect, "Progress", new Vector2(1, 1), new Vector2(-30, -18), new Vector2(200, 56)), "", 34, Felt, HorizontalAlign.Right, bold: true);
        progress.Rect.Pivot = new Vector2(1, 1);
        UiSlider bar = Bar(levelRect, new Vector2(0, 26), 590, 34);

        // Created before the buttons because their listeners are bound to its Hide method; its
        // fields are filled further down, while the canvas is still inactive.
        GameEndCanvas results = owner.AddComponent<GameEndCanvas>();
        // New game covers 20 to 335 and Replay 355 to 670 of the panel's 690 units, so the two
        // share equal margins and a gap of 20.
        UiRect newRect = Rect(panel, "NewGame", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20, 40), new Vector2(315, 100));
        UiButton newButton = Button(newRect, Gold);
        UiText newText = Label(newRect, "Text", "", 34, Ink, bold: true, inset: 10);
        UiRect replayRect = Rect(panel, "Replay", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 40), new Vector2(315, 100));
        UiButton replayButton = Button(replayRect, Felt);
        // Green on the dark shade needs an edge to read as a button.
        Outline(replayRect, Gold, 3);
        UiText replayText = Label(replayRect, "Text", "", 34, UiColor.White, bold: true, inset: 10);
        // Hide is added ahead of the game action on both buttons; keep that order so that the
        // results are told to close before the next game is started.
        newButton.OnClick.AddListener(results.Hide);
        newButton.OnClick.AddListener(actions.NewGame);
        replayButton.OnClick.AddListener(results.Hide);
        replayButton.OnClick.AddListener(actions.ReplayGame);

        // A child of the canvas and not of the safe area, so the confetti can cover the whole
        // screen.
        var confetti = Fill(canvas.Rect, "Confetti").Owner.AddComponent<UiParticles>();
        results.NewGameButton = newRect.Owner;
        results.ReplayButton = replayRect.Owner;
        results.NewGameText = newText;
        results.ReplayText = replayText;
        results.SafeAreaContainer = safe;
        results.CongratulationsText = congrats;
        results.StatusText = status;
        results.XpText = xp;
        results.TitleText = title;
        results.TimeCaption = timeCaption;
        results.ScoreCaption = scoreCaption;
        results.MovesCaption = movesCaption;
        results.TimeValue = timeValue;
        results.ScoreValue = scoreValue;
        results.MovesValue = movesValue;
        results.TimeImage = timeImage;
        results.ScoreImage = scoreImage;
        results.MovesImage = movesImage;
        // Each record has a plain and a best picture. Putting the best one in an image is enough
        // to change its look: "time" maps to a face without a marker, "time-best" to a gold star
        // with the marker shown.
        results._timeImageSprite = Picture("time");
        results._bestTimeImageSprite = Picture("time-best");
        results._scoreImageSprite = Picture("score");
        results._bestScoreImageSprite = Picture("score-best");
        results._moveImageSprite = Picture("moves");
        results._bestMoveImageSprite = Picture("moves-best");
        results.LevelBar = bar;
        results.LevelText = levelText;
        results.ProgressText = progress;
        results.Canvas = canvas;
        results.CanvasGroup = group;
        results._fadeInDuration = 0.4f;
        results._particles = new List<UiParticles> { confetti };

        BestScoresPanel best = statsRow.Owner.AddComponent<BestScoresPanel>();
        // The indices follow the StatBox calls: 0 is time, 1 is score, 2 is moves. Reordering
        // those calls without these lines would label the wrong record.
        best.TimeIndicator = markers[0];
        best.ScoreIndicator = markers[1];
        best.MovesIndicator = markers[2];
        return (results, newButton, replayButton);
    }
}
