/*
 * Builds HTML responses in layers: Message makes a fragment from two plain texts, and Page puts a
 * fragment into the shared Layout and sets the status. Layout encodes the title but inserts the
 * body as markup, so a caller of Page must pass outside text through H first.
 */
using System.Net;
using System.Text;

namespace Bantaro.Services;

/// <summary>The service's plain HTML pages. Every text put in a page is HTML-encoded.</summary>
internal static class Pages
{
    /// <summary>
    /// Null gives an empty text; quotes are encoded too, so the result also fits a quoted attribute
    /// value.
    /// </summary>
    public static string H(string? s) => WebUtility.HtmlEncode(s ?? "");

    public static IResult Page(string title, string bodyHtml, int status = 200) =>
        Results.Content(Layout(title, bodyHtml), "text/html; charset=utf-8", Encoding.UTF8, status);

    /// <summary>
    /// The title goes to Page unencoded because Layout encodes it; encoding it twice would show
    /// "&amp;amp;" for "&amp;".
    /// </summary>
    public static IResult Message(string title, string message, int status = 200) =>
        Page(title, $"<h1>{H(title)}</h1><p id=\"message\">{H(message)}</p>", status);

    /// <summary>
    /// With two dollar signs only double braces interpolate, so the single braces of the CSS stay
    /// literal.
    /// </summary>
    private static string Layout(string title, string body) => $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{H(title)}} - Bantaro</title>
        <style>
          body { font-family: sans-serif; background: #1e2b43; color: #f9efd8; margin: 0; padding: 2em; }
          main { max-width: 32em; margin: 0 auto; background: #26365a; padding: 1.5em 2em; border-radius: 8px; }
          h1 { color: #d1a753; font-size: 1.6em; }
          label { display: block; margin: 0.8em 0 0.3em; }
          input[type=password], input[type=email], select { width: 100%; padding: 0.5em; box-sizing: border-box; }
          button { background: #d1a753; color: #1e2b43; border: 0; padding: 0.7em 1.4em; font-size: 1em; margin: 1em 0.5em 0 0; border-radius: 4px; cursor: pointer; }
          button.secondary { background: #8892a6; }
          .error { color: #ffb4a8; }
        </style>
        </head>
        <body><main>
        {{body}}
        </main></body>
        </html>
        """;
}
