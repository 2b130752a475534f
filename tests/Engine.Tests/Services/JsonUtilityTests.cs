/*
 * Pins down how JsonUtility turns records and components into JSON text and back. Filled builds a
 * record with a distinct value in nearly every kind of field, and the tests write it, overwrite it
 * or compare against a fresh copy of it. Plain [Serializable] records store their public fields
 * plus private ones marked [EditorSet], while the Gun component stores only marked fields and
 * leaves scene references out. The error tests also require that a refused text leaves the target
 * as it was.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Hosting;

namespace Engine.Tests.Services;

public class JsonUtilityTests : IDisposable
{
    public enum Rarity { Common, Rare, Epic }

    /// <summary>
    /// A struct, so overwriting part of it means changing a copy and storing that copy back in the
    /// owner's field; a change to the copy alone would be lost.
    /// </summary>
    [Serializable]
    public struct Slot
    {
        public int index;
        public Vector2 offset;
    }

    [Serializable]
    public class Upgrade
    {
        public string name = "";
        public int level;
        public Rarity rarity;
    }

    [Serializable]
    public class SaveData
    {
        public int coins;
        public long totalShots;
        public byte keys;
        public float accuracy;
        public double playTime;
        public bool rated;
        public string? player;
        public Rarity rarity;
        public Vector3 spawn;
        public Vector4 weights;
        /// <summary>
        /// Starts as the identity because a default Quaternion is all zeros, which is not a
        /// rotation.
        /// </summary>
        public Quaternion aim = Quaternion.Identity;
        public Color tint;
        public List<int> levels = new();
        public Upgrade[] upgrades = [];
        public Upgrade best = new();
        public Slot slot;
        public List<Slot> slots = new();
        /// <summary>
        /// Private but marked, so it is stored under its field name "m_Hidden", not under the
        /// property name.
        /// </summary>
        [EditorSet] float m_Hidden;
        /// <summary>
        /// Private and unmarked, so it stays out of the text. The start value 7 differs from the 99
        /// in Filled, which shows whether a value leaked through.
        /// </summary>
        float m_NotStored = 7;

        public float Hidden { get => m_Hidden; set => m_Hidden = value; }
        public float NotStored { get => m_NotStored; set => m_NotStored = value; }
    }

    /// <summary>
    /// Covers the component rule: runtimeShots is public yet unmarked and must not be stored, while
    /// m_Muzzle and m_Sights are marked but hold scene references.
    /// </summary>
    public sealed class Gun : Behaviour
    {
        [EditorSet] public float m_FireRate = 2;
        [EditorSet] public Rarity m_Rarity;
        [EditorSet] public Transform? m_Muzzle;
        [EditorSet] public List<Transform> m_Sights = new();
        [EditorSet] public Upgrade m_Upgrade = new();
        public int runtimeShots;
    }

    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a new record on each call, so a test can change one copy and compare it with another.
    /// The values probe edges: totalShots does not fit an int, 0.1f has no exact binary form, and
    /// player holds quotes and a non-ASCII letter.
    /// </summary>
    static SaveData Filled() => new()
    {
        coins = 1234, totalShots = 9_000_000_000, keys = 3, accuracy = 0.1f, playTime = 3600.25, rated = true, player = "Ana \"Z\" \u00fc",
        rarity = Rarity.Epic, spawn = new Vector3(1, -2, 3.5f), weights = new Vector4(0.25f, 0.5f, 0.75f, 1),
        aim = Rotations.Euler(10, 20, 30), tint = new Color(1, 0.5f, 0.25f, 0.8f), levels = [1, 2, 3],
        upgrades = [new Upgrade { name = "barrel", level = 2, rarity = Rarity.Rare }, new Upgrade { name = "grip" }],
        best = new Upgrade { name = "scope", level = 5 }, slot = new Slot { index = 4, offset = new Vector2(0.5f, -1) },
        slots = [new Slot { index = 1 }, new Slot { index = 2, offset = Vector2.One }], Hidden = 42, NotStored = 99,
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_record_round_trips_through_its_json_text(bool pretty)
    {
        var json = JsonUtility.ToJson(Filled(), pretty);
        // The target starts with the field defaults, so a field that was skipped shows up as a
        // difference from Filled.
        var back = new SaveData();
        JsonUtility.FromJsonOverwrite(json, back);

        var a = Filled();
        Assert.Equal((a.coins, a.totalShots, a.keys, a.accuracy, a.playTime, a.rated, a.player, a.rarity), (back.coins, back.totalShots, back.keys, back.accuracy, back.playTime, back.rated, back.player, back.rarity));
        Assert.Equal((a.spawn, a.weights, a.aim, a.tint), (back.spawn, back.weights, back.aim, back.tint));
        Assert.Equal(a.levels, back.levels);
        // Upgrade is a class without value equality, so its fields are compared as tuples. Slot is
        // a struct and can be compared directly below.
        Assert.Equal(a.upgrades.Select(u => (u.name, u.level, u.rarity)), back.upgrades.Select(u => (u.name, u.level, u.rarity)));
        Assert.Equal((a.best.name, a.best.level), (back.best.name, back.best.level));
        Assert.Equal(a.slot, back.slot);
        Assert.Equal(a.slots, back.slots);
        Assert.Equal(42, back.Hidden);
        Assert.Equal(7, back.NotStored); // not a stored field
        // No string in the record contains a line break, so one in the text can only come from the
        // pretty layout.
        Assert.Equal(pretty, json.Contains('\n'));
    }

    [Fact]
    public void Members_are_named_as_the_fields_with_enums_by_name_and_colours_and_vectors_as_objects()
    {
        using var doc = JsonDocument.Parse(JsonUtility.ToJson(Filled()));
        var root = doc.RootElement;
        Assert.Equal("Epic", root.GetProperty("rarity").GetString());
        Assert.Equal(0.5f, root.GetProperty("tint").GetProperty("g").GetSingle());
        Assert.Equal(-2f, root.GetProperty("spawn").GetProperty("y").GetSingle());
        // Reading back exactly 0.1f requires the text to carry enough digits for a float to
        // survive.
        Assert.Equal(0.1f, root.GetProperty("accuracy").GetSingle());
        Assert.Equal("scope", root.GetProperty("best").GetProperty("name").GetString());
        Assert.Equal(42, root.GetProperty("m_Hidden").GetSingle());
        Assert.False(root.TryGetProperty("m_NotStored", out _));
    }

    [Fact]
    public void Overwriting_keeps_what_the_text_leaves_out_and_ignores_unknown_members()
    {
        var target = Filled();
        // Held to prove later that the nested object was filled in place and not replaced, so
        // other holders of the reference see the change.
        var best = target.best;
        // Nested values may be partial too: giving only x turns spawn (1, -2, 3.5) into (9, -2,
        // 3.5), and slot keeps its offset. The unknown member holds an array with an object
        // inside, so skipping it means skipping the whole nested value.
        JsonUtility.FromJsonOverwrite("""
            { "coins": 5, "spawn": { "x": 9 }, "best": { "level": 6 }, "slot": { "index": 8 },
              "noSuchField": [1, { "a": 2 }], "m_NotStored": 1 }
            """, target);

        Assert.Equal(5, target.coins);
        Assert.Equal(new Vector3(9, -2, 3.5f), target.spawn);
        Assert.Same(best, target.best);
        Assert.Equal(("scope", 6), (target.best.name, target.best.level));
        Assert.Equal(new Slot { index = 8, offset = new Vector2(0.5f, -1) }, target.slot);
        Assert.Equal(Filled().levels, target.levels);
        Assert.Equal(99, target.NotStored); // not a stored field, so the member is unknown
    }

    [Fact]
    public void Components_store_their_editor_set_fields_and_keep_their_references()
    {
        var gun = new SceneObject("Gun").AddComponent<Gun>();
        var muzzle = new SceneObject("Muzzle").Transform;
        gun.m_Muzzle = muzzle;
        gun.m_Sights.Add(muzzle);
        gun.m_FireRate = 4.5f;
        gun.m_Rarity = Rarity.Rare;
        gun.m_Upgrade.name = "laser";
        gun.runtimeShots = 12;

        var json = JsonUtility.ToJson(gun);
        using (var doc = JsonDocument.Parse(json))
        {
            var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
            // Names come in declaration order, with the two reference fields and runtimeShots
            // missing.
            Assert.Equal(new[] { "m_FireRate", "m_Rarity", "m_Upgrade" }, names);
        }

        // The second gun has a muzzle of its own. Since the text says nothing about references,
        // overwriting must leave that one in place and not clear it or bring over the first gun's.
        var other = new SceneObject("Other").AddComponent<Gun>();
        var otherMuzzle = new SceneObject("OtherMuzzle").Transform;
        other.m_Muzzle = otherMuzzle;
        JsonUtility.FromJsonOverwrite(json, other);
        Assert.Equal((4.5f, Rarity.Rare, "laser"), (other.m_FireRate, other.m_Rarity, other.m_Upgrade.name));
        Assert.Same(otherMuzzle, other.m_Muzzle);
        Assert.Equal(0, other.runtimeShots);
    }

    /// <summary>
    /// JSON has no number for NaN or the infinities, so they need another form in the text. The
    /// vector shows that this also holds for components inside a compound value.
    /// </summary>
    [Fact]
    public void Floats_without_a_json_number_survive_as_names()
    {
        var data = new SaveData { accuracy = float.NaN, playTime = double.PositiveInfinity, spawn = new Vector3(float.NegativeInfinity, 0, 0) };
        var back = new SaveData();
        JsonUtility.FromJsonOverwrite(JsonUtility.ToJson(data), back);
        Assert.True(float.IsNaN(back.accuracy));
        Assert.Equal(double.PositiveInfinity, back.playTime);
        Assert.Equal(float.NegativeInfinity, back.spawn.X);
    }

    /// <summary>
    /// Positions count from 1: in the first case the closing brace that stands where a value
    /// belongs is the 12th character, and in the third the stray word starts at the 16th.
    /// </summary>
    [Theory]
    [InlineData("{ \"coins\": }", "line 1, position 12")]
    [InlineData("{\n  \"coins\": 5,\n  \"player\": \"Ana\n}", "line 3")]
    [InlineData("{ \"coins\": 5 } trailing", "line 1, position 16")]
    [InlineData("{ \"coins\": 5", "line 1")]
    [InlineData("", "empty")]
    public void Malformed_text_throws_and_says_where(string json, string where)
    {
        var target = Filled();
        var e = Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite(json, target));
        Assert.Contains(where, e.Message);
        // Several cases contain a valid coins value of 5 before the fault, so an unchanged 1234
        // shows that the text is checked to its end before a field is written.
        Assert.Equal(1234, target.coins);
    }

    /// <summary>
    /// The cases also fix the path in the message, down to the list index and nested field, as in
    /// "SaveData.upgrades[0].level". A keys value of 300 fails because a byte ends at 255, and null
    /// fails for slot because a struct can't hold it.
    /// </summary>
    [Theory]
    [InlineData("{ \"coins\": \"many\" }", "SaveData.coins", "an int")]
    [InlineData("{ \"coins\": 1.5 }", "SaveData.coins", "1.5")]
    [InlineData("{ \"keys\": 300 }", "SaveData.keys", "300")]
    [InlineData("{ \"rarity\": \"Legendary\" }", "SaveData.rarity", "Legendary")]
    [InlineData("{ \"tint\": 5 }", "SaveData.tint", "an object with r, g, b, a")]
    [InlineData("{ \"levels\": [1, \"two\"] }", "SaveData.levels[1]", "an int")]
    [InlineData("{ \"upgrades\": [{ \"level\": true }] }", "SaveData.upgrades[0].level", "an int")]
    [InlineData("{ \"slot\": null }", "SaveData.slot", "null")]
    [InlineData("[1, 2]", "SaveData", "an array")]
    public void A_value_of_the_wrong_kind_names_the_field_and_changes_nothing(string json, string field, string detail)
    {
        var target = Filled();
        // Puts valid player and best members ahead of the bad one, so writing fields while reading
        // would leave traces. Replace also hits the nested "{ " in the upgrades case, where the
        // added names are unknown to Upgrade and ignored. The array case has no "{ " and passes
        // unchanged.
        var e = Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite(json.Replace("{ ", "{ \"player\": \"changed\", \"best\": { \"level\": 77 }, "), target));
        Assert.Contains(field, e.Message);
        Assert.Contains(detail, e.Message);
        // best.level must still be 5, not 77, so the check has to cover nested objects before they
        // are filled in place.
        Assert.Equal(("Ana \"Z\" \u00fc", 5), (target.player, target.best.level));
    }

    public class NotMarked { public int coins; }

    /// <summary>
    /// Pairs each refused value with a part of its message: a class without the attribute, a
    /// number, a string and a list.
    /// </summary>
    public static TheoryData<object, string> NotObjectsWithFields => new()
    {
        { new NotMarked(), "mark it [Serializable]" },
        { 5, "single value" },
        { "text", "single value" },
        { new List<int> { 1 }, "single value or a list" },
    };

    [Theory]
    [MemberData(nameof(NotObjectsWithFields))]
    public void Only_engine_objects_and_records_are_written_or_filled(object value, string detail)
    {
        Assert.Contains(detail, Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(value)).Message);
        // The text "{}" is valid and sets nothing, so the refusal can only come from the type of
        // the target.
        Assert.Contains(detail, Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite("{}", value)).Message);
    }

    [Fact]
    public void From_json_makes_a_new_record()
    {
        var made = JsonUtility.FromJson<Upgrade>("{ \"name\": \"stock\", \"level\": 3, \"rarity\": \"Rare\" }");
        Assert.Equal(("stock", 3, Rarity.Rare), (made.name, made.level, made.rarity));
    }
}
