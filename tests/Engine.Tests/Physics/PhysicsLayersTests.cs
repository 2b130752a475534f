/*
 * Checks the table of layer names and colliding layer pairs, first as the content file sets it and
 * then as loaded from JSON written by the test. Write puts the text in a temporary folder and
 * returns the path for PhysicsLayers.LoadFile. The table is read through static members, so no
 * test holds it as an object. Broken files must be refused with a message giving the path and the
 * faulty entry.
 */
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PhysicsLayersTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly string _dir = Directory.CreateTempSubdirectory("layers").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Every call writes the same file name, so a second call within a test replaces the first
    /// text.
    /// </summary>
    string Write(string text)
    {
        var path = Path.Combine(_dir, "physics-layers.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Names_and_the_collision_matrix_come_from_the_content_file()
    {
        Assert.Equal(11, LayerMask.NameToLayer("Ragdoll"));
        Assert.Equal("BulletHand", LayerMask.LayerToName(18));
        Assert.False(PhysicsLayers.GetCollision(LayerMask.NameToLayer("Player"), 11));
        Assert.True(PhysicsLayers.GetCollision(11, 11));
        // A mask has one bit per layer: 1 for layer 0 plus 2048 for layer 11 gives 2049.
        Assert.Equal((1 << 0) | (1 << 11), LayerMask.GetMask("Default", "Ragdoll"));
    }

    [Fact]
    public void A_layer_file_sets_names_and_switches_pairs_off_both_ways()
    {
        // An ignored pair may give its layers by name or by number, and a layer may be paired with
        // itself.
        PhysicsLayers.LoadFile(Write("""
            // comments and trailing commas are fine
            { "layers": { "8": "Rig", "9": "Props", }, "ignore": [["Rig", "Props"], [9, 9]], }
            """));

        Assert.Equal(8, PhysicsLayers.NameToLayer("Rig"));
        // Loading replaces the names instead of adding to them, so a name missing from the new
        // file is now unknown and gives -1.
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Ragdoll"));
        Assert.False(PhysicsLayers.GetCollision(8, 9));
        Assert.False(PhysicsLayers.GetCollision(9, 8));
        Assert.False(PhysicsLayers.GetCollision(9, 9));
        Assert.True(PhysicsLayers.GetCollision(8, 8));
        // Every bit is set but bit 9: layer 8 still meets itself and all layers the file does not
        // mention.
        Assert.Equal(~(1 << 9), PhysicsLayers.GetCollisionMask(8));
    }

    /// <summary>
    /// The cases are, in order: a layer number too high for a 32-bit mask, a name that is not text,
    /// an unknown layer name, a pair with one member, an unknown key and text cut short.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": { \"40\": \"Far\" } }", "layers.40")]
    [InlineData("{ \"layers\": { \"8\": 3 } }", "layers.8")]
    [InlineData("{ \"ignore\": [[\"Nowhere\", 0]] }", "ignore[0]")]
    [InlineData("{ \"ignore\": [[1]] }", "ignore[0]")]
    [InlineData("{ \"colours\": {} }", "colours")]
    [InlineData("{ \"layers\": ", "not valid JSON")]
    public void A_broken_layer_file_is_refused_with_where_and_what(string text, string expected)
    {
        var path = Write(text);
        var e = Assert.Throws<InvalidDataException>(() => PhysicsLayers.LoadFile(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(expected, e.Message);
    }
}
