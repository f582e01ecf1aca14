/*
 * Serialises the tables from CatalogueReader to JSON in memory and wraps the bytes as a data
 * asset, which ContentBuilder adds to the built-in resources.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Norvane.Engine.Assets;

namespace Norvane.Content;

/// <summary>Writes the catalogue as the game reads it: the data asset "AssetInfoList", each table the list of its records' {"Key": id, "Value": record} pairs in id order.</summary>
public static class CatalogueResource
{
    public static CompiledAsset Compile(IEnumerable<CatalogueTable> tables)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so this block must end, and dispose
        // it, before the buffer is copied below.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString(JsonDataAssets.TypeMember, CatalogueSchema.ResourceName);
            foreach (var table in tables)
            {
                json.WriteStartArray(table.Schema.Member);
                // Reserved ids are left out but keep their numbers: if id 1 of 0 to 2 is reserved,
                // the keys written are 0 and 2.
                foreach (var entry in table.Entries.Where(e => e.Record is not null))
                {
                    json.WriteStartObject();
                    json.WriteNumber("Key", entry.Id);
                    json.WriteStartObject("Value");
                    foreach (var value in entry.Record!)
                    {
                        // ReadValue yields only bools and strings; a field kind with another value
                        // type would need its own branch here, or the cast below would throw.
                        if (value.Value is bool flag)
                        {
                            json.WriteBoolean(value.Schema.Name, flag);
                        }
                        else
                        {
                            json.WriteString(value.Schema.Name, (string)value.Value);
                        }
                    }
                    json.WriteEndObject();
                    json.WriteEndObject();
                }
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }
        return new CompiledAsset(CatalogueSchema.ResourceName, DataAsset.Kind, buffer.ToArray());
    }
}
