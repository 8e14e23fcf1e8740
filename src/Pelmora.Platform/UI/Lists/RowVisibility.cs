using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI.Lists;

/// <summary>
/// Put on each row object by <see cref="RowGenerator"/>: turns the recycling list's enter / leave calls
/// into <see cref="IListRow"/> calls with the side, and keeps them paired (a reload or a shrinking count
/// retires rows without a leave call of the list's own).
/// </summary>
internal sealed class RowVisibility : Component, IRecyclingCell
{
    public bool Shown { get; private set; }

    public void OnBecomeVisible()
    {
        if (Shown) Retire();
        Shown = true;
        Tell(true);
    }

    public void OnBecomeInvisible() => Retire();

    /// <summary>Tells the row it left the view, if it was in it.</summary>
    public void Retire()
    {
        if (!Shown) return;
        Shown = false;
        Tell(false);
    }

    // The list switches off a row object it has no row for; a hidden parent keeps the row as it is.
    protected internal override void OnDisable()
    {
        if (!GameObject.ActiveSelf) Retire();
    }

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
