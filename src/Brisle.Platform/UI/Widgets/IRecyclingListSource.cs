namespace Brisle.Platform.UI.Widgets;

/// <summary>What a recycling list view asks of its rows' owner.</summary>
public interface IRecyclingListSource
{
    int GetNumberOfCells(RecyclingListView list);

    /// <summary>The row's height in list (canvas) units.</summary>
    float GetCellViewSize(RecyclingListView list, int dataIndex);

    /// <summary>A filled cell for the row, normally from <see cref="RecyclingListView.GetCellView"/>.</summary>
    ListCell GetCellView(RecyclingListView list, int dataIndex, int cellIndex);
}
