using System.Text.Encodings.Web;
using System.Text.Json;

namespace Norvane.Scripts.Settings;

/// <summary>The serializer options of the settings file and of every archive.</summary>
internal static class DataFileJson
{
    /// <summary>Names as declared, nulls written, non-ASCII as is, and members replaced rather than merged on read.</summary>
    /// <remarks>No polymorphism is configured, so a "$type" member is just ignored.</remarks>
    public static readonly JsonSerializerOptions Options = Create();

    private static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions
        {
            WriteIndented = true,
            IndentSize = 2,
            NewLine = "\n",
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Converters = { new FractionalSingleJsonConverter() },
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
