using System.Text.Json;
using CsCheck;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Tests.Shared;

namespace Siegeward.Engine.Tests;

/// <summary>A real settings file, damaged a few thousand ways, beside an intact backup.</summary>
public sealed class SettingsStoreFuzzTests : IDisposable
{
    // In memory where there is one: thousands of fsyncs on a real disk would take the run past a few seconds.
    private readonly string _dir = Directory.Exists("/dev/shm")
        ? Directory.CreateDirectory(Path.Combine("/dev/shm", "siegeward-fuzz-" + Guid.NewGuid().ToString("N"))).FullName
        : Directory.CreateTempSubdirectory("siegeward-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>What the game writes after a few launches: a save text, counters, the window size.</summary>
    private static byte[] RealFile(string dir)
    {
        var path = Path.Combine(dir, "real.json");
        var store = SettingsStore.Open(path);
        store.SetString("Data", "{\"Game\":{\"Coins\":{\"Value\":1250},\"Diamonds\":{\"Value\":12},\"Towers\":{\"Value\":[{\"Index\":0}]}}}");
        store.SetString("Data.unreadable", "{ \"Game\": ");
        store.SetInt("CountLauchGame", 14);
        store.SetInt("window.width", 1280);
        store.SetInt("Weapon", 1);
        store.Save();
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    [Fact]
    public void A_damaged_settings_file_never_throws_and_whatever_it_held_is_read_or_kept()
    {
        var original = RealFile(_dir);
        var run = 0;
        using var capture = Log.Capture();
        Gen.Select(TextMutation.Some, Gen.Bool).Sample((mutations, withBackup) =>
        {
            var dir = Directory.CreateDirectory(Path.Combine(_dir, (run++).ToString(System.Globalization.CultureInfo.InvariantCulture))).FullName;
            var path = Path.Combine(dir, "settings.json");
            var damaged = TextMutation.ApplyAll(original, mutations);
            File.WriteAllBytes(path, damaged);
            if (withBackup)
            {
                File.WriteAllBytes(path + ".bak", original);
            }

            var store = SettingsStore.Open(path);
            var expected = LenientRead(damaged);
            if (store.MovedAsidePath != null)
            {
                Assert.Equal(damaged, File.ReadAllBytes(store.MovedAsidePath));
                Assert.Equal(withBackup, store.LoadedFromBackup);
                Assert.NotNull(store.LoadNotice);
                if (withBackup)
                {
                    Assert.Equal(14, store.GetInt("CountLauchGame"));
                }
            }
            else if (expected == null || !Holds(store, expected))
            {
                // Read, but something was left out: the file as it was must survive the next writes.
                Assert.NotNull(store.KeptCopyPath);
                Assert.Equal(damaged, File.ReadAllBytes(store.KeptCopyPath!));
            }

            // The store keeps working after any of it.
            store.SetInt("after", 1);
            store.Save();
            store.SetInt("after", 2);
            store.Save();
            Assert.Equal(2, SettingsStore.Open(path).GetInt("after"));
            Directory.Delete(dir, recursive: true);
        }, iter: 3000, seed: "0N0XIzNsQ0O2", threads: 1, print: t => $"{string.Join(" ", t.Item1)} backup={t.Item2}: {System.Text.Encoding.UTF8.GetString(TextMutation.ApplyAll(original, t.Item1))}");
    }

    /// <summary>The entries a reader that never gives up would see; null when the text is not a store at all.</summary>
    private static Dictionary<string, (bool IsText, string Value)>? LenientRead(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 64 });
            var all = new Dictionary<string, (bool, string)>(StringComparer.Ordinal);
            foreach (var section in new[] { "strings", "ints" })
            {
                if (doc.RootElement.TryGetProperty(section, out var values) && values.ValueKind == JsonValueKind.Object)
                {
                    foreach (var p in values.EnumerateObject())
                    {
                        all[p.Name] = section == "strings" ? (true, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : "\u0001" + p.Value.GetRawText()) : (false, p.Value.GetRawText());
                    }
                }
            }

            return all;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private static bool Holds(SettingsStore store, Dictionary<string, (bool IsText, string Value)> expected) =>
        expected.All(kv => kv.Value.IsText
            ? store.GetString(kv.Key, "\u0001none") == kv.Value.Value
            : store.HasKey(kv.Key) && store.GetInt(kv.Key).ToString(System.Globalization.CultureInfo.InvariantCulture) == kv.Value.Value);
}
