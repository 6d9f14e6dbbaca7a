/*
 * Builds the level-up overlay on a canvas of its own and returns it with its OK button, so the
 * caller can add to what the button does. The shade and the confetti fill the whole canvas, while
 * the panel stays inside the safe area. The LevelUpCanvas component is created before the button,
 * whose click is bound to Hide, and gets its widgets at the end.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.UI.SafeArea;
using static Brisle.UI.SceneSetup.UiParts;

namespace Brisle.UI.SceneSetup;

/// <summary>Builds the level-up overlay: the star, the new level, the button and the confetti.</summary>
internal static class LevelUpScreenBuilder
{
    public static (LevelUpCanvas, UiButton) Build(Scene scene, List<SceneObject> roots)
    {
        Canvas canvas = NewCanvas(scene, "LevelUpCanvas", 25, roots, out SceneObject owner);
        CanvasGroup group = owner.AddComponent<CanvasGroup>();
        Image(Fill(canvas.Rect, "Shade"), UiColor.Black.WithAlpha(0.6f));
        UiRect safe = Fill(canvas.Rect, "SafeArea");
        SafeAreaRect.ApplyToRect(safe, SafeAreaEdges.All);
        UiRect panel = At(safe, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 460));
        Image(panel, Paper);
        Outline(panel, Gold, 6);
        UiText star = Text(Band(panel, "Star", 30, 110), "★", 100, Gold, bold: true);
        _ = star;
        UiText title = Text(Band(panel, "Title", 146, 70), "", 54, Felt, bold: true);
        UiText level = Text(Band(panel, "Level", 222, 60), "", 40, Ink);
        LevelUpCanvas levelUp = owner.AddComponent<LevelUpCanvas>();
        // The button's top is at 460 - 40 - 96 = 324, leaving 42 below the level line, which ends
        // at 282.
        UiRect okRect = Rect(panel, "Ok", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(260, 96));
        UiButton ok = Button(okRect, Felt, levelUp.Hide);
        Label(okRect, "Text", Localization.Current.Get("OK"), 36, UiColor.White, bold: true);
        var confetti = Fill(canvas.Rect, "Confetti").Owner.AddComponent<UiParticles>();
        confetti.Seed = 11;
        levelUp.Canvas = canvas;
        levelUp.CanvasGroup = group;
        levelUp.SafeAreaContainer = safe;
        levelUp.TitleText = title;
        levelUp.LevelText = level;
        // Replaces the component's default of 0.3 and applies to fading out as well.
        levelUp._fadeInDuration = 0.4f;
        levelUp.Particles = confetti;
        return (levelUp, ok);
    }
}
