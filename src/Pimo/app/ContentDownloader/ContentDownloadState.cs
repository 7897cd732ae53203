namespace PimoApp.ContentDownloader;

/// <summary>Where a title stands with its download.</summary>
public enum ContentDownloadState
{
    /// <summary>Not found on the device, or not yet tested; the only state from which a download may be requested.</summary>
    Unknown = 0,
    Refreshing = 1,
    Queued = 2,
    Downloading = 3,
    /// <summary>Both bundles of the title are available.</summary>
    Complete = 4,
    /// <summary>The last request or download failed; the item's error says why.</summary>
    Error = 5,
    Removal = 6,
}

/// <summary>Why a title's download failed or could not start.</summary>
public enum ContentDownloadError
{
    None = 0,
    /// <summary>Kept for the stored values; nothing reports it.</summary>
    InsufficientDiskSpace = 1,
    RunOutOfDiskSpace = 2,
    /// <summary>There is no network at all.</summary>
    NoInternet = 3,
    /// <summary>Downloads go over Wi-Fi only and there is only mobile data.</summary>
    NoWifi = 4,
    LostInternet = 5,
    LostWifi = 6,
    UnknownError = 7,
}

/// <summary>An ordered list without duplicates; adding an item already in it does nothing.</summary>
public sealed class DownloadQueue<T>
    where T : class
{
    private readonly List<T> m_Items = [];

    public bool IsEmpty => m_Items.Count == 0;

    public void AddFirst(T item)
    {
        if (!m_Items.Contains(item))
        {
            m_Items.Insert(0, item);
        }
    }

    public void AddLast(T item)
    {
        if (!m_Items.Contains(item))
        {
            m_Items.Add(item);
        }
    }

    public T? GetFirst() => m_Items.Count > 0 ? m_Items[0] : null;

    public T? GetLast() => m_Items.Count > 0 ? m_Items[^1] : null;

    public T? RemoveFirst()
    {
        T? item = GetFirst();
        if (item != null)
        {
            m_Items.RemoveAt(0);
        }
        return item;
    }

    public T? RemoveLast()
    {
        T? item = GetLast();
        if (item != null)
        {
            m_Items.RemoveAt(m_Items.Count - 1);
        }
        return item;
    }

    public void Remove(T item) => m_Items.Remove(item);

    public void Clear() => m_Items.Clear();

    /// <summary>A copy, in order.</summary>
    public T[] ToArray() => m_Items.ToArray();
}
