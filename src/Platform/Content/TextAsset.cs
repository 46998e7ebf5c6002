using System.Text;

namespace Platform.Content;

/// <summary>A text file loaded from the resources (<c>Resources.Load&lt;TextAsset&gt;</c>).</summary>
public sealed class TextAsset : Object
{
    public TextAsset(string text, string name = "")
    {
        this.text = text;
        this.name = name;
    }

    public string text { get; }

    /// <summary>The text as UTF-8 bytes.</summary>
    public byte[] bytes => Encoding.UTF8.GetBytes(text);

    public override string ToString() => text;
}
