using System.Net.Http.Headers;
using System.Text;

namespace Platform.Web;

/// <summary>The sections of a multipart/form-data body, in the order they were added.</summary>
public sealed class MultipartForm
{
    readonly List<FormSection> _sections = new();

    public IReadOnlyList<FormSection> Sections => _sections;

    /// <summary>A text section; without a name it carries no Content-Disposition, without a content type the library's text/plain.</summary>
    public void AddText(string? name, string text, string? contentType = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        _sections.Add(new FormSection(name, null, contentType, null, text));
    }

    public void AddFile(string name, string fileName, string contentType, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        _sections.Add(new FormSection(name, fileName, contentType, bytes, null));
    }

    // A fresh content per send: a redirect that keeps the body sends it again. A plain multipart
    // content of subtype form-data, because the form-data content class gives every section a
    // Content-Disposition, and a section without a field name must go without one.
    internal HttpContent CreateContent()
    {
        var form = new MultipartContent("form-data");
        for (int i = 0; i < _sections.Count; i++)
        {
            var section = _sections[i];
            HttpContent part = section.Text is not null
                ? new StringContent(section.Text, Encoding.UTF8)
                : new ByteArrayContent(section.Bytes!);
            if (section.ContentType is not null)
            {
                part.Headers.ContentType = MediaTypeHeaderValue.Parse(section.ContentType);
            }
            if (section.Name is not null)
            {
                var disposition = new ContentDispositionHeaderValue("form-data") { Name = Quote(section.Name) };
                if (section.FileName is not null)
                {
                    disposition.FileName = Quote(section.FileName);
                }
                part.Headers.ContentDisposition = disposition;
            }
            form.Add(part);
        }
        return form;
    }

    static string Quote(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
