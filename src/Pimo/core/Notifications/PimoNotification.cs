using System.Globalization;
using Engine;

namespace PimoNotifications;

/// <summary>
/// One local notification: its campaign identity, the number the device's scheduler knows it by, its text and
/// files, its fire time and its extra data. Its fields are also the members of its stored JSON form.
/// </summary>
[Serializable]
public class PimoNotification
{
    /// <summary>The notification's identity (its campaign): two notifications with the same ID are the same one.</summary>
    public string? ID;

    /// <summary>A hash of <see cref="ID"/> that is the same on every run and machine.</summary>
    public int IDNumber;

    public string? BodyText;

    public string? ImageFile;

    public string? SoundFile;

    [SerializeField] private string? m_ScheduledTimeInvariantString;
    [SerializeField] private List<string> m_Keys = new();
    [SerializeField] private List<string> m_Values = new();

    /// <summary>A record to be filled by a reader.</summary>
    public PimoNotification() { }

    public PimoNotification(string id, DateTime date, string bodyText, Dictionary<string, string>? extraData = null)
    {
        ID = id;
        IDNumber = GetDeterministicHashCode(id);
        m_ScheduledTimeInvariantString = date.ToString("o", CultureInfo.InvariantCulture);
        BodyText = bodyText;
        m_Keys = extraData?.Keys.ToList() ?? new List<string>();
        m_Values = extraData?.Values.ToList() ?? new List<string>();
    }

    /// <summary>
    /// The fire time, with the kind it was written with; a text that does not parse gives the earliest date, which
    /// counts as past. Written in the invariant culture's general pattern.
    /// </summary>
    public DateTime ScheduledTime
    {
        get => DateTime.TryParse(m_ScheduledTimeInvariantString, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime time)
            ? time
            : DateTime.MinValue;
        set => m_ScheduledTimeInvariantString = value.ToString(CultureInfo.InvariantCulture);
    }

    public string ScheduledTimeString => ScheduledTime.ToString("dd-MM-yyyy HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Whether the fire time lies before the given local time, comparing the instants a universal time stands for.</summary>
    internal bool IsBefore(DateTime localNow)
    {
        DateTime time = ScheduledTime;
        if (time.Kind == DateTimeKind.Utc && time != DateTime.MinValue)
        {
            time = time.ToLocalTime();
        }
        return time < localNow;
    }

    /// <summary>The extra data by key; null (with an error) when the stored keys and values do not pair up.</summary>
    public Dictionary<string, string>? GetExtraData()
    {
        if (m_Keys.Count != m_Values.Count)
        {
            Debug.LogError($"[PimoNotification] incorrect number of keys ({m_Keys.Count}) and values ({m_Values.Count})");
            return null;
        }
        var data = new Dictionary<string, string>();
        for (int i = 0; i < m_Keys.Count; i++)
        {
            data.Add(m_Keys[i], m_Values[i]);
        }
        return data;
    }

    /// <summary>A hash of the text's 16-bit units, two interleaved, in wrapping 32-bit arithmetic.</summary>
    private static int GetDeterministicHashCode(string text)
    {
        unchecked
        {
            int h1 = 352654597, h2 = h1;
            for (int i = 0; i < text.Length; i += 2)
            {
                h1 = (h1 * 33) ^ text[i];
                if (i == text.Length - 1)
                {
                    break;
                }
                h2 = (h2 * 33) ^ text[i + 1];
            }
            return h1 + h2 * 1566083941;
        }
    }
}

/// <summary>The stored document of the scheduled notifications.</summary>
[Serializable]
public class PimoNotificationData
{
    public List<PimoNotification> notifications;

    public PimoNotificationData() : this(new List<PimoNotification>()) { }

    public PimoNotificationData(List<PimoNotification> notifications) => this.notifications = notifications;
}
