using System.Text;
using Engine;

namespace PimoDebug;

/// <summary>
/// One bug report: named sections, each the compact JSON of one record, in the order their names were first added
/// (adding a name again replaces its JSON in place). Reports are built, turned into text and dropped; none is stored.
/// </summary>
public sealed class BugReport
{
    private List<KeyValuePair<string, string>>? m_Sections;

    /// <summary>The sections in order: name and JSON text.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Sections => m_Sections ??= new();

    /// <summary>Writes the record as compact JSON and keeps it under the name.</summary>
    public void Add(string sectionName, object record) => AddJson(sectionName, JsonUtility.ToJson(record));

    private void AddJson(string sectionName, string json)
    {
        var sections = m_Sections ??= new();
        int at = sections.FindIndex(s => s.Key == sectionName);
        if (at >= 0) sections[at] = new(sectionName, json);
        else sections.Add(new(sectionName, json));
    }

    /// <summary>
    /// The report as one JSON object: "{" on a line of its own, each section on its own line as
    /// "name" : json (a section after the first opens its line with ","), then "}".
    /// </summary>
    public string ToJsonString()
    {
        var text = new StringBuilder();
        text.Append("{\n");
        var sections = Sections;
        for (int i = 0; i < sections.Count; i++)
        {
            if (i > 0) text.Append(',');
            text.Append('"').Append(sections[i].Key).Append("\" : ").Append(sections[i].Value).Append('\n');
        }
        text.Append("}\n");
        return text.ToString();
    }
}
