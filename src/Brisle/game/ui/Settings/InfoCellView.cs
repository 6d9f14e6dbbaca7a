/*
 * Gives the version and player ID rows their own type, unchanged from ActionCellView.
 */
namespace Brisle.UI.Settings;

public sealed class InfoCellView : ActionCellView;
