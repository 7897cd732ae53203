/*
 * Checks the exact bytes MultipartForm builds and the names and content types it must refuse,
 * calling it directly without a server.
 */
using System.Text;
using Engine.Networking;

namespace Engine.Tests.Networking;

/// <summary>Multipart bodies: parts in order between a boundary that none of them holds, and names that cannot break the headers.</summary>
public sealed class MultipartFormTests
{
    [Fact]
    public void Parts_are_written_in_order_with_their_headers_between_one_boundary()
    {
        var (body, contentType) = new MultipartForm()
            .AddField("subject", "Zürich ✓")
            .AddFile("log", "log.json", "application/json", Encoding.UTF8.GetBytes("{\"a\": 1}"))
            .AddField("empty", "")
            .Build();
        // The boundary is known only from the content type, so it is cut from there and used to
        // build the expected body. The closing line repeats it with two more hyphens, and the
        // empty field still keeps its blank line.
        string boundary = contentType["multipart/form-data; boundary=".Length..];
        Assert.StartsWith("multipart/form-data; boundary=", contentType);
        Assert.Equal(
            $"--{boundary}\r\nContent-Disposition: form-data; name=\"subject\"\r\n\r\nZürich ✓\r\n"
            + $"--{boundary}\r\nContent-Disposition: form-data; name=\"log\"; filename=\"log.json\"\r\nContent-Type: application/json\r\n\r\n{{\"a\": 1}}\r\n"
            + $"--{boundary}\r\nContent-Disposition: form-data; name=\"empty\"\r\n\r\n\r\n"
            + $"--{boundary}--\r\n",
            Encoding.UTF8.GetString(body));
    }

    /// <summary>
    /// A quote would end the quoted name early and a line break would start a new header. Field
    /// names and file names follow the same rule, and neither may be empty.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a\"b")]
    [InlineData("a\r\nContent-Type: text/html")]
    public void A_name_that_would_break_the_part_headers_is_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => new MultipartForm().AddField(name, "x"));
        Assert.Throws<ArgumentException>(() => new MultipartForm().AddFile("file", name, "text/plain", []));
    }

    /// <summary>
    /// A lone trailing newline is enough to be refused.
    /// </summary>
    [Theory]
    [InlineData("text/plain\r\nContent-Disposition: form-data; name=\"other\"")]
    [InlineData("text/plain\n")]
    public void A_content_type_that_would_add_a_header_line_is_refused(string contentType) =>
        Assert.Throws<ArgumentException>(() => new MultipartForm().AddFile("file", "a.txt", contentType, []));
}
