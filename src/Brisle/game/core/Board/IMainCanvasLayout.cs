namespace Brisle.Board;

/// <summary>
/// The layout answers the board asks of the main canvas (the component on the object tagged
/// "ScreenCanvas"). Without one the columns keep their spacing and the logo stays where it is.
/// </summary>
public interface IMainCanvasLayout
{
    /// <summary>World y of the toolbar's top edge: no column should reach below it.</summary>
    float GetToolbarStartY();

    /// <summary>World y at which the logo sits above the toolbar.</summary>
    float GetBrisleY();
}
