using System.Text;

namespace Norvane.Engine.Assets;

/// <summary>A text or binary file taken as it is: its bytes, and their UTF-8 text.</summary>
public sealed class TextAsset : Asset
{
    /// <summary>The kind under which bundles store text assets.</summary>
    public const string Kind = "text";

    private readonly byte[] bytes;
    private string? text;

    public TextAsset(string text)
    {
        this.text = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes)
    {
        this.bytes = bytes;
    }

    /// <summary>The bytes read as UTF-8, without a byte-order mark.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(WithoutBom(bytes));

    /// <summary>The file's bytes as stored.</summary>
    public ReadOnlyMemory<byte> Bytes => bytes;

    internal static TextAsset Decode(AssetData data) => new(data.Bytes);

    private static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> span) =>
        span.StartsWith("\uFEFF"u8) ? span[3..] : span;
}
