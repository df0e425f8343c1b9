/*
 * Serves a terms page and a privacy page as fixed HTML, each at two paths. Map renders both
 * through Page when it is called, and the route handlers capture the finished strings, so a
 * request only sends text that already exists. An edit to the wording therefore shows once Map has
 * run again.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Casino.Sandbox.Web;

/// <summary>The two web pages the client links to from its sign-in and settings screens.</summary>
internal static class WebPages
{
    /// <summary>
    /// Call this once per application: a second call would register the same GET paths again, and
    /// routing fails a request that matches two equal endpoints.
    /// </summary>
    public static void Map(WebApplication app)
    {
        var terms = Page("Terms and Conditions",
            "These terms apply to the sandbox edition of the casino client, which runs entirely on this computer.",
            "Every balance, bonus and winning shown in the sandbox is play money. It cannot be deposited, withdrawn or exchanged for anything of value.",
            "Rounds are decided by the sandbox server. Results are generated for testing and demonstration and may be replayed from a fixed seed.",
            "Accounts, records and uploaded pictures are kept in the sandbox's local data folder and may be erased at any time.",
            "By using the sandbox you accept that it is provided as is, without warranty of any kind.");
        var privacy = Page("Privacy Policy",
            "The sandbox stores the data you enter, such as a name, mobile number, e-mail address and pictures, only in its local data folder on this computer.",
            "Nothing is sent to any other server. No analytics, advertising or tracking services are used.",
            "Passwords are never stored in clear text, and session tokens are never written to the logs.",
            "You can remove all sandbox data by deleting its data folder.",
            "Questions about this policy can be raised with the team that maintains the sandbox.");
        // The sign-in screen's older links name the same pages with ".php".
        foreach (var path in new[] { "/terms-conditions", "/terms-conditions.php" })
            app.MapGet(path, () => Results.Content(terms, "text/html; charset=utf-8"));
        // The charset here decides how the string is encoded into bytes, so it has to agree with
        // the meta tag that Page writes.
        foreach (var path in new[] { "/privacy-policy", "/privacy-policy.php" })
            app.MapGet(path, () => Results.Content(privacy, "text/html; charset=utf-8"));
    }

    /// <summary>
    /// Takes plain text, not HTML: markup in the title or a paragraph is shown literally. With no
    /// paragraphs the page is just its heading.
    /// </summary>
    internal static string Page(string title, params string[] paragraphs)
    {
        var html = new StringBuilder();
        // Encoded once for both the title element and the heading.
        var encoded = WebUtility.HtmlEncode(title);
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Append(encoded).Append("</title>\n")
            .Append("<style>body{font-family:sans-serif;max-width:48em;margin:2em auto;padding:0 1em;line-height:1.5}</style>\n")
            .Append("</head>\n<body>\n<h1>").Append(encoded).Append("</h1>\n");
        // Each paragraph is encoded separately, so the apostrophe in "sandbox's" is written as
        // &#39; and the surrounding p tags stay real markup.
        foreach (var paragraph in paragraphs)
            html.Append("<p>").Append(WebUtility.HtmlEncode(paragraph)).Append("</p>\n");
        html.Append("</body>\n</html>\n");
        return html.ToString();
    }
}
