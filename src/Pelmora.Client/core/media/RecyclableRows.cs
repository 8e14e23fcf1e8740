using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

/// <summary>
/// A leaderboard's data source for its recycling list: its own copy of the rows, loaded with the list held
/// still and then reloaded; a derived source says which cell component shows a row.
/// </summary>
public abstract class RecyclableRows<TRow> : Component, IRecyclingDataSource
{
    public readonly List<TRow> _leaderboardElementsList = [];
    public RecyclingList? _recyclableScrollRect;

    protected override void Awake()
    {
        if (_recyclableScrollRect is not null) _recyclableScrollRect.DataSource = this;
    }

    /// <summary>Replaces the rows and has the list show them again.</summary>
    protected void Load(IEnumerable<TRow> rows)
    {
        var list = _recyclableScrollRect;
        if (list is not null) list.Enabled = false;
        _leaderboardElementsList.Clear();
        _leaderboardElementsList.AddRange(rows);
        if (list is null) return;
        list.DataSource = this;
        list.ReloadData();
        list.Enabled = true;
    }

    public int GetItemCount() => _leaderboardElementsList.Count;

    public void SetCell(GameObject cell, int index)
    {
        if (index < 0 || index >= _leaderboardElementsList.Count) return;
        Configure(cell, _leaderboardElementsList[index], index);
    }

    protected abstract void Configure(GameObject cell, TRow row, int index);
}
