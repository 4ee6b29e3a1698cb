/*
 * Builds a one-object scene in JSON with a single bad planet field, parses it, and expects a
 * ContentLoadException that names file, object, component and field.
 */
using Engine.Content;

namespace Voxel.Tests.Robustness;

/// <summary>Planet sizes whose memory would run away are refused when the scene file is read.</summary>
public class PlanetSettingsTests
{
    [Theory]
    [InlineData("chunkNumber", "0", "0 is outside the allowed 1 to 8")]
    [InlineData("chunkNumber", "-3", "-3 is outside the allowed 1 to 8")]
    [InlineData("chunkNumber", "20", "20 is outside the allowed 1 to 8")]
    [InlineData("chunkSize", "0", "0 is outside the allowed 2 to 32")]
    [InlineData("chunkSize", "4096", "4096 is outside the allowed 2 to 32")]
    [InlineData("isosurfaceAlgorithm", "9", "9 is not a IsosurfaceAlgorithm")]
    public void PlanetScene_WithAnUnusableSize_IsRefusedNamingTheField(string field, string value, string problem)
    {
        // With two dollar signs only double braces are holes, so single braces stay literal JSON.
        // The value lands unquoted and is parsed as a number.
        var json = $$"""{ "objects": [ { "name": "Planet", "components": [ { "type": "OrbolithCom.Orbolith", "fields": { "{{field}}": {{value}} } } ] } ] }""";
        var e = Assert.Throws<ContentLoadException>(() => SceneFile.ParseScene(json, "content/scenes/Planet_Bad.json", "Planet_Bad"));
        // Cuts off any trailing list starting with " (one of", so the enum case needs only its
        // first part to match.
        Assert.Equal($"content/scenes/Planet_Bad.json, object 'Planet', component Orbolith, field '{field}': {problem}", e.Message.Split(" (one of")[0]);
    }
}
