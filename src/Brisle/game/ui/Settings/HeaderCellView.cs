/*
 * Gives heading rows their own cell type, with all behaviour inherited from ActionCellView.
 */
namespace Brisle.UI.Settings;

public sealed class HeaderCellView : ActionCellView;
