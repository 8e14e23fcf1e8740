namespace Pelmora.Platform.UI.Lists;

/// <summary>The edge of the view a row came in through or went out by.</summary>
public enum ListSide { Top, Bottom }

/// <summary>
/// Components of a generated row that want to know when the row enters or leaves the view. A row
/// object is reused for other rows: every <see cref="OnBecomeVisible"/> is followed by one
/// <see cref="OnBecomeInvisible"/> before the object shows another row.
/// </summary>
public interface IListRow
{
    void OnBecomeVisible(ListSide side);
    void OnBecomeInvisible(ListSide side);
}
