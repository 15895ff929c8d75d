using System.Text.Json;
using System.Text.Json.Serialization;
using Quorvale.Engine.Core;

namespace Quorvale.Game.Content.Effects;

/// <summary>A colour in a data file: [r, g, b] or [r, g, b, a], each 0..1, so values survive exactly (hex would round them to 1/255).</summary>
internal sealed class ColourJsonConverter : JsonConverter<Colour>
{
    public override Colour Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float[] c = JsonSerializer.Deserialize<float[]>(ref reader, options) ?? Array.Empty<float>();
        return c.Length switch
        {
            3 => new Colour(c[0], c[1], c[2]),
            4 => new Colour(c[0], c[1], c[2], c[3]),
            _ => throw new JsonException($"a colour is [r, g, b] or [r, g, b, a], not {c.Length} numbers"),
        };
    }

    public override void Write(Utf8JsonWriter writer, Colour value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
