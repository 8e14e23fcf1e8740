using System.Runtime.CompilerServices;

namespace Pelmora.Platform;

/// <summary>
/// A backend's native copies of managed assets (a texture's upload, a clip's decoded sound), each kept only while
/// its asset lives. Screens drop their pictures and sounds with their objects and never release them, so without
/// this every scene built anew (each match) would leave its copies behind for the rest of the run. The backend calls
/// <see cref="ReleaseCollected"/> once a frame on its own thread: the copy of an asset the garbage collector has
/// taken is released there; the list is looked through only when a collection ran since the last look.
/// </summary>
public sealed class NativeCopies<TAsset, THandle>(Action<THandle> release) where TAsset : class
{
    private sealed class Entry(TAsset asset, THandle handle)
    {
        public readonly WeakReference<TAsset> Asset = new(asset);
        public THandle Handle = handle;
    }

    private readonly ConditionalWeakTable<TAsset, Entry> byAsset = new();
    private readonly List<Entry> entries = [];
    private int collectionsSeen = -1;

    /// <summary>How many copies are held (of live assets, and of collected ones not yet released).</summary>
    public int Count => entries.Count;

    public bool TryGet(TAsset asset, out THandle handle)
    {
        if (byAsset.TryGetValue(asset, out var entry))
        {
            handle = entry.Handle;
            return true;
        }
        handle = default!;
        return false;
    }

    /// <summary>Records <paramref name="handle"/> as the copy of <paramref name="asset"/>; a different copy it had is released.</summary>
    public void Set(TAsset asset, THandle handle)
    {
        if (byAsset.TryGetValue(asset, out var entry))
        {
            if (EqualityComparer<THandle>.Default.Equals(entry.Handle, handle)) return;
            var old = entry.Handle;
            entry.Handle = handle;
            release(old);
            return;
        }
        entry = new Entry(asset, handle);
        byAsset.Add(asset, entry);
        entries.Add(entry);
    }

    /// <summary>Releases the copies of the assets collected since the last call; returns how many.</summary>
    public int ReleaseCollected()
    {
        var collections = GC.CollectionCount(0);
        if (collections == collectionsSeen) return 0;
        collectionsSeen = collections;
        var released = 0;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Asset.TryGetTarget(out _)) continue;
            var handle = entries[i].Handle;
            entries[i] = entries[^1];
            entries.RemoveAt(entries.Count - 1);
            release(handle);
            released++;
        }
        return released;
    }

    /// <summary>Releases every copy (the backend is closing).</summary>
    public void ReleaseAll()
    {
        foreach (var entry in entries)
        {
            release(entry.Handle);
            if (entry.Asset.TryGetTarget(out var asset)) byAsset.Remove(asset);
        }
        entries.Clear();
    }
}
