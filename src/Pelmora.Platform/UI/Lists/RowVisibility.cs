using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI.Lists;

/// <summary>
/// Put on each row object by <see cref="RowGenerator"/>: turns the recycling list's enter / leave calls
/// (which the list keeps paired) into <see cref="IListRow"/> calls with the side.
/// </summary>
internal sealed class RowVisibility : Component, IRecyclingCell
{
    public void OnBecomeVisible() => Tell(true);

    public void OnBecomeInvisible() => Tell(false);

    private void Tell(bool visible)
    {
        var side = SideOf();
        foreach (var row in GetComponents<IListRow>())
        {
            try { if (visible) row.OnBecomeVisible(side); else row.OnBecomeInvisible(side); }
            catch (Exception e) { Diagnostics.EngineLog.Exception(e, "list row"); }
        }
    }

    /// <summary>Rows above the middle of the view are at its top edge, the others at its bottom.</summary>
    private ListSide SideOf()
    {
        var scroll = GetComponentInParent<ScrollRect>();
        if (scroll is null || GameObject.Transform is not RectTransform rt) return ListSide.Bottom;
        var view = (scroll.Viewport ?? scroll.RectTransform()).WorldRect;
        return rt.WorldRect.Center.Y > view.Center.Y ? ListSide.Top : ListSide.Bottom;
    }
}
