using System.Text;

namespace Bindings.Generator;

/// <summary>Indented source text with LF line endings.</summary>
internal sealed class CodeWriter
{
    readonly StringBuilder _text = new();
    int _indent;

    public CodeWriter Line(string line = "")
    {
        if (line.Length > 0)
        {
            _text.Append(' ', _indent * 4);
            _text.Append(line);
        }
        _text.Append('\n');
        return this;
    }

    public CodeWriter Open(string line)
    {
        Line(line);
        Line("{");
        _indent++;
        return this;
    }

    /// <summary>A bare block, for scoping.</summary>
    public CodeWriter OpenBlock()
    {
        Line("{");
        _indent++;
        return this;
    }

    public CodeWriter Close(string suffix = "")
    {
        _indent--;
        Line("}" + suffix);
        return this;
    }

    public CodeWriter Raw(string text)
    {
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0)
            {
                _text.Append('\n');
                continue;
            }
            Line(line);
        }
        return this;
    }

    public override string ToString() => _text.ToString();
}
