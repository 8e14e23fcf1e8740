using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.UI.Lists;

/// <summary>
/// Generator use of the <see cref="RecyclingList"/> on the same object: the list shows
/// <c>count</c> rows made from one template. When a row object is given row <c>i</c> it is handed to
/// <c>onGenerated(i, row)</c> once (a row keeps what it is handed), then its <see cref="IListRow"/>
/// components hear when it enters and leaves the view. Row objects are reused as the list scrolls.
/// </summary>
public sealed class RowGenerator : Component
{
    private readonly Source source = new();
    private GameObject? template;

    /// <summary>Rows the list holds since the last <see cref="Generate"/>.</summary>
    public int Count => source.Count;

    /// <summary>The list under the rows (added with the first generation when the object has none).</summary>
    public RecyclingList? List => GetComponent<RecyclingList>();

    /// <summary>
    /// Replaces the list's rows with <paramref name="count"/> rows made from <paramref name="template"/>.
    /// Rows take the template's height when it has one. The template stays the same for the list's life.
    /// </summary>
    public void Generate(GameObject template, int count, Action<int, GameObject>? onGenerated)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (GetComponent<ScrollRect>() is null) throw new InvalidOperationException($"'{GameObject.Name}' needs a scroll view to generate rows in.");
        if (this.template is not null && this.template != template)
            throw new InvalidOperationException("A generated list keeps the row template it was first generated from.");
        this.template = template;

        var list = List ?? GameObject.AddComponent<RecyclingList>();
        if (template.Transform is RectTransform rt && rt.Rect.Height > 0) list.ItemHeight = rt.Rect.Height;
        list.Prototype = template;
        source.Count = count;
        source.OnGenerated = onGenerated;
        list.DataSource = source;
        list.ReloadData();
    }

    /// <summary>As <see cref="Generate(GameObject,int,Action{int,GameObject})"/>, handing each row its <typeparamref name="TRow"/> component.</summary>
    public void Generate<TRow>(TRow template, int count, Action<int, TRow> onGenerated) where TRow : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(onGenerated);
        Generate(template.GameObject, count, (i, row) =>
            onGenerated(i, row.GetComponent<TRow>() ?? throw new InvalidOperationException($"Row '{row.Name}' has no {typeof(TRow).Name}.")));
    }

    private sealed class Source : IRecyclingDataSource
    {
        public int Count;
        public Action<int, GameObject>? OnGenerated;

        public int GetItemCount() => Count;

        public void SetCell(GameObject cell, int index)
        {
            if (cell.GetComponent<RowVisibility>() is null) cell.AddComponent<RowVisibility>();
            try { OnGenerated?.Invoke(index, cell); }
            catch (Exception e) { Diagnostics.EngineLog.Exception(e, "generating list row " + index); }
        }
    }
}
