using Quorvale.Engine.Core;
using Quorvale.Game.Content.Roster;
using Quorvale.Game.Content.Vehicles;

namespace Quorvale.Game.Tests.Regression;

/// <summary>
/// A colour the car builders cannot read used to pass the loaders' own check and then
/// quietly paint the car white (a trailing space), or crash the load (a null). Every
/// colour field is now checked by the parser the builders use, and refused with the
/// file and the field.
/// </summary>
public class CarColourLoadTests
{
    // Columns: embedded data file, the good text in it, what a designer typed instead, words the refusal names.
    [Theory]
    [InlineData("vehicles/Compact.json", "\"color\": \"E0B22E\"", "\"color\": \"E0B22 \"", "body colour 'E0B22 '")]
    [InlineData("vehicles/Compact.json", "\"color\": \"E0B22E\"", "\"color\": null", "body colour")]
    [InlineData("roster/Hatchback.json", "\"color\": \"2F7FD0\"", "\"color\": \" 2F7FD\"", "body colour ' 2F7FD'")]
    [InlineData("roster/Hatchback.json", "\"accent\": \"1A1A1E\"", "\"accent\": \"1A1A1 \"", "roster accent colour '1A1A1 '")]
    [InlineData("roster/Hatchback.json", "\"rim\": \"C8C8CC\"", "\"rim\": null", "roster rim colour")]
    public void A_colour_the_builders_cannot_read_is_a_load_error_naming_file_and_field(string file, string good, string broken, string fault)
    {
        string json = Read(file);
        Assert.Contains(good, json);
        string text = json.Replace(good, broken);

        Func<object> load = file.StartsWith("roster/", StringComparison.Ordinal)
            ? () => RosterCatalog.Parse(text, file)
            : () => VehicleSetups.Parse(text, file);
        var ex = Assert.Throws<InvalidDataException>(load);

        Assert.StartsWith(file + ": ", ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void A_colour_that_slipped_past_the_checks_stops_the_build_instead_of_turning_white()
    {
        Assert.Equal(Colour.FromBytes(0xE0, 0xB2, 0x2E), Colour.ParseHex("E0B22E"));
        Assert.Throws<FormatException>(() => Colour.ParseHex("E0B22"));
        Assert.Throws<FormatException>(() => Colour.ParseHex(null));
    }

    private static string Read(string resource)
    {
        using Stream stream = typeof(VehicleSetups).Assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
