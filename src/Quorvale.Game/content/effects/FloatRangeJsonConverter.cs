/*
 * Reads and writes a FloatRange as JSON for the particle file, taking either a lone number or a
 * two-number array when reading.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvale.Engine.Rendering;

namespace Quorvale.Game.Content.Effects;

/// <summary>A range in a data file: one number for a constant, or [lowest, highest].</summary>
internal sealed class FloatRangeJsonConverter : JsonConverter<FloatRange>
{
    public override FloatRange Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number)
        {
            return reader.GetSingle();
        }
        // A null array becomes an empty one, so it fails the length check below as "not 0
        // numbers".
        float[] pair = JsonSerializer.Deserialize<float[]>(ref reader, options) ?? Array.Empty<float>();
        if (pair.Length != 2)
        {
            throw new JsonException($"a range is a number or [lowest, highest], not {pair.Length} numbers");
        }
        // The order of the pair is not checked here; ParticleTuning's Range rejects a lowest above
        // the highest.
        return new FloatRange(pair[0], pair[1]);
    }

    public override void Write(Utf8JsonWriter writer, FloatRange value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.Min);
        writer.WriteNumberValue(value.Max);
        writer.WriteEndArray();
    }
}
