/*
 * Gives separator rows their own cell type, with behaviour inherited from ActionCellView.
 */
namespace Brisle.UI.Settings;

public sealed class SeparatorCellView : ActionCellView;
