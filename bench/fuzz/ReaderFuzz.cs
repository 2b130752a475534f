using System.Text;
using CsCheck;
using Engine;
using Engine.Content;
using Engine.Hosting;

namespace Stickshot.Fuzzing;

/// <summary>
/// Mutation fuzzing of the readers that take files from outside: the preference reader and the content reader (one
/// file, and a small content folder through validate). Each case is a few mutations of a real file (bytes flipped,
/// the file cut, spans duplicated or dropped, structural characters dropped in, numbers swapped for extremes). A case
/// passes when the reader neither throws nor hangs and every refusal it reports says where (file and line). Shared by
/// the benchmark run (<c>bench -- fuzz</c>) and a fixed-seed test.
/// </summary>
public static class ReaderFuzz
{
    public readonly record struct Mutation(int Kind, int At, int Length, int Value);

    static readonly string[] s_extremes =
    [
        "1e400", "-1e400", "1e39", "NaN", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "2147483648", "-2147483649",
        "99999999999999999999999", "-0", "1.5", "-1", "0", "null", "true", "\"\"", "[]", "{}",
    ];
    static readonly byte[] s_structure = "{}[],:\"\\/*\n"u8.ToArray();

    public static readonly Gen<Mutation[]> Mutations =
        Gen.Select(Gen.Int[0, 6], Gen.Int[0, int.MaxValue], Gen.Int[1, 96], Gen.Int[0, 1023], (k, a, l, v) => new Mutation(k, a, l, v)).Array[1, 4];

    public static byte[] Apply(byte[] original, Mutation[] mutations)
    {
        var b = new List<byte>(original);
        foreach (var m in mutations)
        {
            if (b.Count == 0) { b.Add((byte)m.Value); continue; }
            int at = m.At % b.Count;
            int length = Math.Min(m.Length, b.Count - at);
            switch (m.Kind)
            {
                case 0: b[at] ^= (byte)(1 << (m.Value % 8)); break;
                case 1: b.RemoveRange(at, b.Count - at); break;
                case 2: b.InsertRange(at + length, b.GetRange(at, length)); break;
                case 3: b.RemoveRange(at, length); break;
                case 4: b.Insert(at, (byte)m.Value); break;
                case 5: b[at] = s_structure[m.Value % s_structure.Length]; break;
                default: SwapNumber(b, at, s_extremes[m.Value % s_extremes.Length]); break;
            }
        }
        return b.ToArray();
    }

    // The first number at or after the position (or before it) becomes an extreme value.
    static void SwapNumber(List<byte> b, int at, string extreme)
    {
        int start = -1;
        for (int i = 0; i < b.Count && start < 0; i++)
        {
            int j = (at + i) % b.Count;
            if (b[j] is >= (byte)'0' and <= (byte)'9') start = j;
        }
        if (start < 0) return;
        while (start > 0 && b[start - 1] is (byte)'-' or (byte)'.' or >= (byte)'0' and <= (byte)'9') start--;
        int end = start;
        while (end < b.Count && b[end] is (byte)'-' or (byte)'+' or (byte)'.' or (byte)'e' or (byte)'E' or >= (byte)'0' and <= (byte)'9') end++;
        b.RemoveRange(start, end - start);
        b.InsertRange(start, Encoding.UTF8.GetBytes(extreme));
    }

    /// <summary>What the cases ended as, by outcome.</summary>
    public sealed class Tally
    {
        public readonly Dictionary<string, int> Outcomes = new();
        public int Cases;
        public void Add(string outcome)
        {
            Cases++;
            Outcomes[outcome] = Outcomes.GetValueOrDefault(outcome) + 1;
        }
        public override string ToString() => string.Join(" ", Outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key}={o.Value}"));
    }

    // ---- the preference reader ------------------------------------------------------------------

    /// <summary>A preference file as the game writes it after some play.</summary>
    public static byte[] SamplePreferences(string folder)
    {
        var path = Path.Combine(folder, "sample-" + FilePreferenceStore.DefaultFileName);
        var store = new FilePreferenceStore(path);
        store.SetInt("stickshot.coins", 4215);
        store.SetInt("stickshot.level", 4);
        store.SetInt("stickshot.round", 2);
        store.SetInt("stickshot.score", 500);
        store.SetFloat("stickshot.volume", 0.35f);
        store.SetFloat("stickshot.odd", float.NaN);
        store.SetString("PlayerWeapon", "pistol \"gold\" ünï");
        store.SetString("shop", "{\"m_Bought\":[1,2,3]}");
        store.Save();
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>Runs the preference reader on <paramref name="cases"/> mutations of the sample file in <paramref name="folder"/>.</summary>
    public static Tally Preferences(string folder, long cases, string seed)
    {
        var original = SamplePreferences(folder);
        var path = Path.Combine(folder, FilePreferenceStore.DefaultFileName);
        var tally = new Tally();
        using var log = new LogRecorder();
        Mutations.Sample(mutations =>
        {
            foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
            File.WriteAllBytes(path, Apply(original, mutations));
            log.Clear();
            var store = new FilePreferenceStore(path);
            store.SetInt("fuzz", 1);
            store.Save();
            var told = log.Entries.Where(e => e.Level != LogLevel.Info).ToList();
            foreach (var e in told)
                if (!e.Message.Contains(path, StringComparison.Ordinal))
                    throw new InvalidOperationException("a refusal that does not name the file: " + e.Message);
            foreach (var e in told.Where(e => e.Level == LogLevel.Warning))
                if (!e.Message.Contains("(line ", StringComparison.Ordinal) && !e.Message.Contains("stops being JSON at", StringComparison.Ordinal))
                    throw new InvalidOperationException("a refused entry without its line: " + e.Message);
            if (store.HasUnsavedChanges) throw new InvalidOperationException("the store could not save after reading: " + string.Join(" | ", told.Select(t => t.Message)));
            tally.Add(told.Count == 0 ? "read" : told.Any(e => e.Level == LogLevel.Error) ? "set-aside" : "entries-refused");
        }, seed: seed, iter: cases, threads: 1);
        return tally;
    }

    // ---- the content reader --------------------------------------------------------------------

    /// <summary>The files of the small content folder the content cases use, by their paths in the shipped folder.</summary>
    public static readonly string[] MiniFolderFiles =
    [
        ContentFolder.BuildFile, "physics-layers.json", "scenes/Sandbox.scene.json",
        "Resources/Templates/EnemyWeapons/Bat.template.json", "Resources/DataAssets/Coins.asset.json", "Resources/Sounds/shoot.asset.json",
        "Resources/Materials/Wood.asset.json", "Resources/Materials/GunBlack.asset.json", "Resources/Blueprints/SandboxPillar.template.json",
    ];

    /// <summary>Copies the small folder out of the shipped one; its build list names the sandbox scene only.</summary>
    public static Dictionary<string, byte[]> MakeMiniFolder(string shipped, string folder)
    {
        var files = new Dictionary<string, byte[]>();
        foreach (var relative in MiniFolderFiles)
        {
            var bytes = relative == ContentFolder.BuildFile
                ? "{ \"scenes\": [\"scenes/Sandbox.scene.json\"] }"u8.ToArray()
                : File.ReadAllBytes(Path.Combine(shipped, relative));
            files[relative] = bytes;
            var path = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        return files;
    }

    /// <summary>
    /// Runs validate on the small folder with one file mutated: the template when <paramref name="oneFile"/>, else a
    /// file drawn from every file of the folder.
    /// </summary>
    public static Tally Content(string shipped, string folder, bool oneFile, long cases, string seed)
    {
        using var host = new HeadlessHost();
        GameStartup.Install(host.Runtime);
        var files = MakeMiniFolder(shipped, folder);
        var names = files.Keys.ToArray();
        var tally = new Tally();
        var gen = Gen.Select(Gen.Int[0, names.Length - 1], Mutations);
        gen.Sample((pick, mutations) =>
        {
            var name = oneFile ? "Resources/Templates/EnemyWeapons/Bat.template.json" : names[pick];
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, Apply(files[name], mutations));
            try
            {
                var report = ContentValidator.Validate(folder);
                foreach (var e in report.Errors)
                    if (string.IsNullOrEmpty(e.File) || e.Line < 1 || !File.Exists(Path.Combine(folder, e.File)))
                        throw new InvalidOperationException("an error that does not say where: " + e);
                tally.Add(report.Ok ? "accepted" : report.Errors.Count == 1 ? "refused-1" : "refused-many");
            }
            finally { File.WriteAllBytes(path, files[name]); }
        }, seed: seed, iter: cases, threads: 1);
        return tally;
    }

    /// <summary>A fixed seed, as CsCheck writes seeds.</summary>
    public static string Seed(ulong value) => new PCG(1, value).ToString();
}
