/*
 * Logs the array, sorts it in place and logs it again, all within Start. MergeSort halves a range
 * until one element is left, and Merge then joins each pair of sorted neighbours back into the
 * same array.
 */
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

/// <summary>Developer test: sorts a fixed array with a top-down merge sort and prints it before and after.</summary>
public sealed class TestCases : Component
{
    public int[] Values = [12, 11, 13, 5, 6, 7];

    protected override void Start()
    {
        EngineLog.Info("Given Array");
        EngineLog.Info(string.Join(" ", Values));
        MergeSort(Values, 0, Values.Length - 1);
        EngineLog.Info("\nSorted array");
        EngineLog.Info(string.Join(" ", Values));
    }

    /// <summary>
    /// Both bounds are inclusive, so an empty array arrives as 0 and -1 and returns at once. For 0
    /// to 5 the middle is 2, giving 0..2 and 3..5.
    /// </summary>
    public static void MergeSort(int[] values, int left, int right)
    {
        if (left >= right) return;
        var middle = left + (right - left) / 2;
        MergeSort(values, left, middle);
        MergeSort(values, middle + 1, right);
        Merge(values, left, middle, right);
    }

    private static void Merge(int[] values, int left, int middle, int right)
    {
        // Copies are needed because the merge overwrites this range; on ties the left value goes
        // first, keeping equal values in order.
        var l = values[left..(middle + 1)];
        var r = values[(middle + 1)..(right + 1)];
        int i = 0, j = 0, k = left;
        while (i < l.Length && j < r.Length) values[k++] = l[i] <= r[j] ? l[i++] : r[j++];
        while (i < l.Length) values[k++] = l[i++];
        while (j < r.Length) values[k++] = r[j++];
    }
}
