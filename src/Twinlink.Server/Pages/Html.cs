using System.Text;
using System.Text.Encodings.Web;

namespace Twinlink.Server.Pages;

/// <summary>A small HTML writer: every text that came from a player goes through the encoder.</summary>
public sealed class Html
{
    private readonly StringBuilder sb = new();

    public Html Raw(string markup)
    {
        sb.Append(markup);
        return this;
    }

    public Html Text(string text)
    {
        sb.Append(HtmlEncoder.Default.Encode(text));
        return this;
    }

    /// <summary>An element holding plain text.</summary>
    public Html El(string tag, string text, string? cls = null)
    {
        sb.Append('<').Append(tag);
        if (cls != null) sb.Append(" class=\"").Append(cls).Append('"');
        sb.Append('>');
        Text(text);
        sb.Append("</").Append(tag).Append('>');
        return this;
    }

    public Html Link(string href, string text, string? download = null)
    {
        sb.Append("<a href=\"").Append(HtmlEncoder.Default.Encode(href)).Append('"');
        if (download != null) sb.Append(" download=\"").Append(HtmlEncoder.Default.Encode(download)).Append('"');
        sb.Append('>');
        Text(text);
        sb.Append("</a>");
        return this;
    }

    public override string ToString() => sb.ToString();

    public static Html Page(string title)
    {
        var h = new Html();
        h.Raw("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">");
        h.Raw("<title>").Text(title).Raw("</title><style>")
            .Raw("body{font-family:sans-serif;background:#1d1430;color:#f3ecff;margin:2em auto;max-width:60em;padding:0 1em}")
            .Raw("h1{color:#e07a12}table{border-collapse:collapse;margin:0 0 2em;width:100%}td,th{padding:.3em .6em;text-align:left}")
            .Raw("tr:nth-child(even){background:#2a1f44}a{color:#ffd36b}.score{text-align:right}section{display:inline-block;vertical-align:top;width:48%;margin-right:2%}")
            .Raw("</style></head><body>");
        return h;
    }

    public IResult End()
    {
        sb.Append("</body></html>");
        return Results.Content(sb.ToString(), "text/html; charset=utf-8");
    }
}
