/*
 * Fetches the sandbox's text pages over HTTP from the shared fixture and checks that each is a
 * whole HTML document, whichever spelling of its path is used. Encoding is tested by calling the
 * page builder directly.
 */
using System.Net;
using System.Text.RegularExpressions;

namespace Casino.Sandbox.Tests;

[Collection(SandboxCollection.Name)]
public sealed class WebPageTests(SandboxFixture sandbox)
{
    [Theory]
    [InlineData("terms-conditions", "Terms and Conditions")]
    [InlineData("privacy-policy", "Privacy Policy")]
    [InlineData("Terms-Conditions", "Terms and Conditions")]
    [InlineData("/privacy-policy", "Privacy Policy")]
    [InlineData("terms-conditions.php", "Terms and Conditions")]
    [InlineData("privacy-policy.php", "Privacy Policy")]
    public async Task Pages_are_small_complete_html_documents(string path, string title)
    {
        // Joined as text, because resolving against the base would swallow a leading slash;
        // "/privacy-policy" thus goes out with a double slash.
        using var response = await sandbox.Http.GetAsync(new Uri(sandbox.Host.BaseAddress.AbsoluteUri + path));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        var html = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("<!DOCTYPE html>", html, StringComparison.Ordinal);
        Assert.Contains($"<title>{title}</title>", html, StringComparison.Ordinal);
        Assert.Contains($"<h1>{title}</h1>", html, StringComparison.Ordinal);
        // Counts only paragraphs of 20 or more characters with no tag inside.
        Assert.True(Regex.Matches(html, "<p>[^<]{20,}</p>").Count >= 3, "a few paragraphs of text");
        // The space or bracket after the name keeps "head" from matching a header tag.
        foreach (var tag in new[] { "html", "head", "body", "title", "h1", "p" })
            Assert.Equal(Regex.Matches(html, $"<{tag}[ >]").Count, Regex.Matches(html, $"</{tag}>").Count);
        Assert.EndsWith("</html>", html.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void Page_text_is_html_encoded()
    {
        var html = Web.WebPages.Page("A & B", "x < y");

        Assert.Contains("<title>A &amp; B</title>", html, StringComparison.Ordinal);
        Assert.Contains("<p>x &lt; y</p>", html, StringComparison.Ordinal);
    }
}
