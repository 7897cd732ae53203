using PimoCore.Networking;
using PimoWebService;

namespace Pimo.Tests.WebService;

public sealed class RedactionTests
{
    public static TheoryData<string, string> Replies => new()
    {
        // The plain forms.
        { "{\"access_token\":\"abc\",\"name\":\"Ann\"}", "{\"access_token\":\"(hidden)\",\"name\":\"Ann\"}" },
        { "{ \"Password\" : \"p\\\"w\" , \"n\": 1 }", "{ \"Password\" : \"(hidden)\" , \"n\": 1 }" },
        // Names with separators and any case, single quotes, bare names.
        { "{\"Access-Token\":\"abc\"}", "{\"Access-Token\":\"(hidden)\"}" },
        { "{'refresh_token': 'abc', 'x': 'y'}", "{'refresh_token': '(hidden)', 'x': 'y'}" },
        { "{client_secret: abc123, pin: 4}", "{client_secret: \"(hidden)\", pin: 4}" },
        // A token in an array, in an object under a secret name, a number, and arrays of objects.
        { "{\"tokens\":[\"a\",\"b\"],\"ids\":[\"c\"]}", "{\"tokens\":[\"(hidden)\",\"(hidden)\"],\"ids\":[\"c\"]}" },
        { "{\"token\":{\"value\":\"a\",\"list\":[1,[\"b\"]]},\"after\":\"kept\"}", "{\"token\":{\"value\":\"(hidden)\",\"list\":[\"(hidden)\",[\"(hidden)\"]]},\"after\":\"kept\"}" },
        { "[{\"signature\":\"s\"},{\"name\":\"t\"}]", "[{\"signature\":\"(hidden)\"},{\"name\":\"t\"}]" },
        { "{\"api_key\":null}", "{\"api_key\":null}" },
        // Addresses keep scheme, host and path, also with JSON's escaped slashes and credentials in the authority.
        { "{\"url\":\"https://up.test/a/b.png?X-Sig=abc&t=1\"}", "{\"url\":\"https://up.test/a/b.png?…\"}" },
        { "{\"url\":\"https:\\/\\/up.test\\/b.png?sig=abc\"}", "{\"url\":\"https:\\/\\/up.test\\/b.png?…\"}" },
        { "see http://user:pw@host.test/p#frag now", "see http://host.test/p?… now" },
        // A secret joined by '=' (a form or a query outside an address) and the credentials after "Bearer", in a
        // string or out of one, as the headers hide them.
        { "error=invalid&access_token=abc.1~2&x=1", "error=invalid&access_token=(hidden)&x=1" },
        { "{\"error\":\"bad Refresh-Token=abc; retry\"}", "{\"error\":\"bad Refresh-Token=(hidden); retry\"}" },
        { "Authorization: Bearer eyJ.a-b_c~d+e/f==", "Authorization: Bearer (hidden)" },
        { "{'detail': 'bearer   ab\\/cd expired'}", "{'detail': 'bearer (hidden) expired'}" },
        { "{\"error\":\"state=1 see https://h.test/p?access_token=abc\"}", "{\"error\":\"state=1 see https://h.test/p?…\"}" },
        { "Bearer", "Bearer" },
        // Blanks round the '=', and quoted values as header parameters and text write them, escaped inside a string.
        { "access_token = abc123&x=1", "access_token = (hidden)&x=1" },
        { "Refresh_Token=\"abc 123\", realm=\"r\"", "Refresh_Token=\"(hidden)\", realm=\"r\"" },
        { "{\"detail\":\"bad access_token=\\\"abc 123\\\" given\"}", "{\"detail\":\"bad access_token=\\\"(hidden)\\\" given\"}" },
        { "{'d': \"password='ab c' then\"}", "{'d': \"password='(hidden)' then\"}" },
        { "password=\"never closed", "password=\"(hidden)" },
        // A bare value under a secret name runs to the end of its line, scheme and credentials both.
        { "Authorization: Basic dXNlcjpwYXNz\nnext: 1", "Authorization: Basic (hidden)\nnext: 1" },
        { "Authorization: Token abc123 \r\nHost: h", "Authorization: \"(hidden)\" \r\nHost: h" },
        // Not JSON, or cut short: still read to the end.
        { "<html>token: abc</html>", "<html>token: \"(hidden)\"</html>" },
        { "{\"token\":\"never closed", "{\"token\":\"(hidden)\"" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Secret_members_are_hidden_and_addresses_lose_their_query(string reply, string logged)
    {
        Assert.Equal(logged, LogRedaction.Redact(reply));
    }

    [Theory]
    [InlineData("https://h.test/p/q?sig=1", "https://h.test/p/q?…")]
    [InlineData("https://me:secret@h.test/p", "https://h.test/p")]
    [InlineData("http://h.test", "http://h.test")]
    [InlineData("", "")]
    public void An_address_is_described_by_scheme_host_and_path(string url, string described)
    {
        Assert.Equal(described, AccountOperation.DescribeUrl(url));
    }
}
