/*
 * Covers how style values reach an element: the cascade between style attributes, style sheets,
 * presentation attributes and parents, and below it the CSS parser itself. The cascade tests
 * import a small SVG body and read the fill colour that the shape ended up with. The parser tests
 * call SVGStyleSheetUtils directly and look at selectors and property texts. Malformed CSS is
 * expected to be logged through the engine log, not thrown, so those tests set up a LogWatcher
 * before they parse.
 */
using Engine;
using Engine.Testing;
using PimoVectorGraphics;
using static Pimo.Tests.Svg.SvgTestUtil;

namespace Pimo.Tests.Svg;

[Collection(EngineCollection.Name)]
public class CascadeTests
{
    /// <summary>
    /// Imports the body, finds the one shape under the id and reads its solid colour, so it fits
    /// bodies whose target has a single shape with a solid fill.
    /// </summary>
    private static Color FillOf(string body, string id = "t") => SolidColor(OnlyShape(ImportBody(body), id).Fill);

    /// <summary>
    /// Each row holds an SVG body and the colour its element t must get. A losing fill is written
    /// as red, so a wrong winner shows as a wrong colour.
    /// </summary>
    public static TheoryData<string, string> WinnerCases => new()
    {
        // style attribute > style sheet > presentation attribute
        { "<rect id='t' width='1' height='1' fill='red' style='fill:blue'/>", "blue" },
        { "<style>.c{fill:blue}</style><rect id='t' class='c' width='1' height='1' fill='red'/>", "blue" },
        { "<style>.c{fill:red}</style><rect id='t' class='c' width='1' height='1' style='fill:blue'/>", "blue" },
        // #id > .class > element > *
        { "<style>*{fill:red} rect{fill:red} .c{fill:red} #t{fill:blue}</style><rect id='t' class='c' width='1' height='1'/>", "blue" },
        { "<style>*{fill:red} rect{fill:red} .c{fill:blue}</style><rect id='t' class='c' width='1' height='1'/>", "blue" },
        { "<style>*{fill:red} rect{fill:blue}</style><rect id='t' width='1' height='1'/>", "blue" },
        { "<style>*{fill:blue}</style><rect id='t' width='1' height='1'/>", "blue" },
        // the later class rule wins, whatever the order in the class attribute
        { "<style>.a{fill:red} .b{fill:blue}</style><rect id='t' class='b a' width='1' height='1'/>", "blue" },
        { "<style>.b{fill:red} .a{fill:blue}</style><rect id='t' class='b a' width='1' height='1'/>", "blue" },
        // a later style element replaces a selector's properties
        { "<style>.a{fill:red}</style><style>.a{fill:blue}</style><rect id='t' class='a' width='1' height='1'/>", "blue" },
        // two rules of one sheet for a selector combine, the later value winning
        { "<style>.a{fill:red;stroke:none} .a{fill:blue}</style><rect id='t' class='a' width='1' height='1'/>", "blue" },
        // inherited from the group
        { "<g fill='blue'><rect id='t' width='1' height='1'/></g>", "blue" },
        { "<g style='fill:blue'><g fill='red' style='fill:blue'><rect id='t' width='1' height='1'/></g></g>", "blue" },
        // comments of both kinds are ignored
        { "<style>/* .a{fill:red} */ <!-- x --> .a{fill:blue}</style><rect id='t' class='a' width='1' height='1'/>", "blue" },
        // selector lists give each selector the rule
        { "<style>.x, .a { fill : blue ; }</style><rect id='t' class='a' width='1' height='1'/>", "blue" },
        // functional values keep their parentheses together
        { "<style>.a{fill:rgb(0, 0, 255)}</style><rect id='t' class='a' width='1' height='1'/>", "blue" },
        // a line break between declarations does not glue the words on either side
        { "<style>.a{stroke:red;\nfill:lime}</style><rect id='t' class='a' width='1' height='1'/>", "lime" },
        { "<rect id='t' width='1' height='1' style='fill:\r\nlime'/>", "lime" },
        // "inherit" takes the parent's value
        { "<g fill='blue'><rect id='t' width='1' height='1' fill='inherit'/></g>", "blue" },
    };

    [Theory]
    [MemberData(nameof(WinnerCases))]
    public void The_cascade_picks_the_winning_value(string body, string expected)
        => Near(SVGAttribParser.ParseColor(expected), FillOf(body));

    /// <summary>
    /// Rules act in document order: when the rect is read, the sheet after it is not yet known, and
    /// its own red stays.
    /// </summary>
    [Fact]
    public void Style_element_after_the_element_does_not_style_it() =>
        Near(new Color(1, 0, 0, 1), FillOf("<rect id='t' class='a' width='1' height='1' fill='red'/><style>.a{fill:blue}</style>"));

    [Fact]
    public void Opacity_is_not_inherited()
    {
        var info = ImportBody("<g id='g' opacity='0.5'><rect id='t' width='1' height='1'/></g>");
        // Opacity is kept per node in a table beside the scene. The child has no entry at all, not
        // an entry of 1.
        Assert.Equal(0.5f, info.NodeOpacity[Node(info, "g")]);
        Assert.False(info.NodeOpacity.ContainsKey(Node(info, "t")));
    }

    [Fact]
    public void Stylesheet_parses_rules_and_values()
    {
        var sheet = SVGStyleSheetUtils.Parse("g path { fill: url(#g); } a:hover{stroke: a, b}");
        // Compound selectors are split into their parts, and the rule is filed under the parts: "g
        // path" gives two entries and "a:hover" three. Matching is therefore looser than in CSS.
        Assert.Equal(new[] { "g", "path", "a", ":", "hover" }, sheet.SelectorList);
        Assert.Equal("url(#g)", sheet["path"]!["fill"]);
        // Values are put together again from tokens with a space between them, so "a, b" comes
        // back as "a , b", while url(#g) is one token.
        Assert.Equal("a , b", sheet["hover"]!["stroke"]);
    }

    /// <summary>
    /// The quoted text is the token found where another was needed. It is empty when the text ran
    /// out, and "blue" where a colon should follow fill.
    /// </summary>
    [Theory]
    [InlineData(".a{fill:red} .b fill:blue", "Invalid CSS selector opening bracket: \"\"")]
    [InlineData(".a{fill:red} .b{fill blue}", "Invalid CSS property separator: \"blue\"")]
    [InlineData(".a{fill:red} .b{fill:red;;stroke:blue", "Invalid CSS selector closing bracket: \"\"")]
    public void Malformed_css_is_logged_and_keeps_the_rules_before(string css, string logged)
    {
        using var log = new LogWatcher().Expect(LogType.Error, logged);
        var sheet = SVGStyleSheetUtils.Parse(css);
        // The rule for .a was complete before the error and must survive it.
        Assert.Equal("red", sheet[".a"]!["fill"]);
    }

    [Fact]
    public void Unclosed_parenthesis_logs_both_the_value_and_the_rule()
    {
        using var log = new LogWatcher().Expect(LogType.Error, "Invaid CSS value closing")
            .Expect(LogType.Error, "Invalid CSS selector closing bracket");
        // The open parenthesis takes in the closing brace too, so first the value and then the
        // rule lack an end. The rule is dropped, and looking up its selector gives null.
        Assert.Null(SVGStyleSheetUtils.Parse(".b{fill:rgb(1,2,3}")[".b"]);
    }

    [Fact]
    public void Inline_style_reads_declarations()
    {
        // Spaces around the colon are trimmed and the empty declaration between the two semicolons
        // is passed over.
        var props = SVGStyleSheetUtils.ParseInline("fill:red;stroke-width : 2px;; opacity:0.5");
        Assert.Equal("red", props["fill"]);
        Assert.Equal("2px", props["stroke-width"]);
        Assert.Equal("0.5", props["opacity"]);
    }
}
