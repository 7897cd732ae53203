using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>The data reader's positions: every node knows the line and column it starts at, and so does every error.</summary>
public sealed class DataJsonTests
{
    private static DataNode At(DataNode root, string path)
    {
        DataNode node = root;
        foreach (string step in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = int.TryParse(step, out int i) ? ((DataArray)node)[i] : ((DataObject)node).Get(step)!;
        return node;
    }

    public static TheoryData<string, string, int, int> Positions => new()
    {
        // text, node path, line, column
        { "{ \"a\": 1 }", "", 1, 1 },
        { "{ \"a\": 1 }", "a", 1, 8 },
        { "{\n  \"a\": [true, null,\n    \"x\"] }", "a", 2, 8 },
        { "{\n  \"a\": [true, null,\n    \"x\"] }", "a/1", 2, 15 },
        { "{\n  \"a\": [true, null,\n    \"x\"] }", "a/2", 3, 5 },
        // Comments and blank lines count like any other text.
        { "// a comment\n/* two\nlines */ { \"b\": { \"c\": -2.5 } }", "b/c", 3, 24 },
        // A letter outside ASCII is one column, however many bytes it takes.
        { "{ \"ü\": \"é\", \"n\": 3 }", "n", 1, 18 },
        { "{ \"s\": \"😀\", \"n\": 3 }", "n", 1, 18 },
        { "{\r\n\"w\": false }", "w", 2, 6 },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_node_knows_where_it_starts(string text, string path, int line, int column)
    {
        DataNode node = At(DataJson.Parse(text, "t.json"), path);
        Assert.Equal((line, column), (node.Line, node.Column));
    }

    [Fact]
    public void Nodes_made_by_code_have_no_position()
    {
        var made = new DataObject();
        made.Add("x", new DataNumber(1L));
        Assert.Equal((0, 0), (made.Line, made.Column));
        // Nothing read is the shared null or boolean of code, so positions never leak between documents.
        DataNode read = DataJson.Parse("[null, true]", "t.json");
        Assert.NotSame(DataNull.Instance, At(read, "0"));
        Assert.Equal(3, ((DataArray)DataJson.Parse("\n\n[null]", "u.json"))[0].Line);
        Assert.Equal(1, At(read, "0").Line);
    }

    public static TheoryData<string, string, int, int> Errors => new()
    {
        { "{ \"a\": 1,\n  \"b\" 2 }", "malformed JSON at line 2, column 7", 2, 7 },
        { "{ \"ü\": 1, \"b\" 2 }", "malformed JSON at line 1, column 15", 1, 15 },
        { "", "malformed JSON at line 1, column 1", 1, 1 },
        { "[1] [2]", "malformed JSON at line 1, column 5", 1, 5 },
        { "{ \"a\": 1,\n   \"a\": 2 }", "at line 2, column 4: the member \"a\" occurs twice", 2, 4 },
        { "[\n 1e999 ]", "at line 2, column 2: the number 1e999 is out of range", 2, 2 },
        { "[\"ok\",\n \"\\ud800\"]", "at line 2, column 2: the text holds an escaped character", 2, 2 },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void An_error_names_its_line_and_column(string text, string expected, int line, int column)
    {
        var e = Assert.Throws<SceneDataException>(() => DataJson.Parse(text, "t.json"));
        Assert.Equal("t.json", e.File);
        Assert.Contains(expected, e.Message);
        Assert.Equal((line, column), (e.Line, e.Column));
    }
}
