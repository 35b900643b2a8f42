using System.Text;
using System.Text.Json;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Tests.Support;
using Stuntline.Tests.Shared;

namespace Stuntline.Engine.Tests.Platform;

/// <summary>
/// Thousands of seeded damages to a real preferences file. Whatever it holds: the store opens, every
/// float it gives is finite, a file it cannot take is kept byte for byte beside it, a file it takes
/// keeps its values, and the store saves and reopens afterwards.
/// </summary>
[Collection(SharedLogCollection.Name)]
public sealed class PreferenceFileFuzzTests
{
    private const int Cases = 3000;
    private const string File = FilePreferenceStore.DefaultFileName;

    private static readonly string[] FloatKeys = ["Volume", "Interval"];

    private static byte[] RealFile()
    {
        var files = new ByteFileStore();
        var prefs = new FilePreferenceStore(files);
        prefs.SetInt("IsFirsttime", 1);
        prefs.SetInt("PushNotifications", 0);
        prefs.SetInt("AdsCap", 3);
        prefs.SetFloat("Volume", 0.75f);
        prefs.SetFloat("Interval", 45.5f);
        prefs.SetString("Placement", "level_end");
        prefs.SetString("Name", "Zoë");
        prefs.Save();
        return files.Files[File];
    }

    [Fact]
    public void No_damaged_preferences_file_escapes_the_store_or_is_lost()
    {
        var real = RealFile();
        for (int seed = 0; seed < Cases; seed++)
        {
            var damaged = FileMutator.Mutate(real, seed);
            var files = new ByteFileStore();
            files.Files[File] = damaged;
            FilePreferenceStore prefs;
            try
            {
                prefs = new FilePreferenceStore(files);
                foreach (var key in FloatKeys) Assert.True(float.IsFinite(prefs.GetFloat(key)), $"seed {seed}: {key} is {prefs.GetFloat(key)}");

                var aside = files.Files.Where(f => f.Key != File).ToList();
                if (aside.Count > 0)
                {
                    Assert.True(aside.Count == 1 && aside[0].Value.AsSpan().SequenceEqual(damaged), $"seed {seed}: the damaged file was not kept as it was");
                    Assert.False(prefs.HasKey("IsFirsttime") || prefs.HasKey("Volume"), $"seed {seed}: values of a refused file were kept");
                }
                else
                {
                    AssertValuesSurvive(damaged, prefs, seed);
                }

                prefs.SetInt("Fuzzed", seed);
                prefs.Save();
                var reopened = new FilePreferenceStore(files);
                Assert.Equal(seed, reopened.GetInt("Fuzzed"));
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"seed {seed}: {e.GetType().Name} escaped: {e.Message}");
            }
        }
    }

    // The store took the file: every key in a section of the right type reads back as the file says.
    private static void AssertValuesSurvive(byte[] file, FilePreferenceStore prefs, int seed)
    {
        var text = Encoding.UTF8.GetString(file.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? file[3..] : file);
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) continue;
            foreach (var entry in section.Value.EnumerateObject()) seen[entry.Name] = seen.GetValueOrDefault(entry.Name) + 1;
        }
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object) continue;
            foreach (var entry in section.Value.EnumerateObject())
            {
                // A key under two types keeps one of them; only keys stated once are compared.
                if (seen[entry.Name] != 1) continue;
                var v = entry.Value;
                switch (section.Name)
                {
                    case "ints": Assert.True(prefs.GetInt(entry.Name) == v.GetInt32(), $"seed {seed}: int {entry.Name}"); break;
                    case "floats": Assert.True(prefs.GetFloat(entry.Name) == v.GetSingle(), $"seed {seed}: float {entry.Name}"); break;
                    // A null string holds nothing, and the store leaves the key out.
                    case "strings" when v.ValueKind == JsonValueKind.Null: Assert.False(prefs.HasKey(entry.Name), $"seed {seed}: null string {entry.Name}"); break;
                    case "strings": Assert.True(prefs.GetString(entry.Name) == v.GetString(), $"seed {seed}: string {entry.Name}"); break;
                }
            }
        }
    }
}
