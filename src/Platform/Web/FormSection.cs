namespace Platform.Web;

/// <summary>One section of a multipart form: a text (its field name optional) or a file.</summary>
public sealed class FormSection
{
    internal FormSection(string? name, string? fileName, string? contentType, byte[]? bytes, string? text)
    {
        Name = name;
        FileName = fileName;
        ContentType = contentType;
        Bytes = bytes;
        Text = text;
    }

    /// <summary>The field name; none leaves the section without a Content-Disposition.</summary>
    public string? Name { get; }

    public string? FileName { get; }

    public string? ContentType { get; }

    /// <summary>The content of a file section.</summary>
    public byte[]? Bytes { get; }

    /// <summary>The content of a text section, sent as UTF-8.</summary>
    public string? Text { get; }
}
