/*
 * Feeds generated settings files to SettingsStore and judges the outcome by the messages it logs.
 * Documents builds JSON objects whose validity is known from their entries, while Noise gives
 * bytes whose validity nobody has worked out. The property writes each sample to its own
 * directory, opens the store, and then follows either the damaged or the intact path, with Check
 * comparing stored values on the latter. A null Entries array tells the property to accept either
 * path, provided the path is consistent in itself.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

/// <summary>
/// Whatever bytes sit in settings.json, opening the store never throws: a file the store could have
/// written gives its values back with no word; anything else gives defaults, one warning, and the
/// original bytes kept beside as settings.json.bad.
/// </summary>
public sealed class SettingsDamageProperties
{
    /// <summary>
    /// Json is the text placed after a key, and Kind says which of I, F or S holds the expected
    /// value. Invalid entries carry '-', which Check does not meet because one of them makes the
    /// whole document invalid.
    /// </summary>
    private sealed record Entry(string Json, bool Valid, char Kind, long I, float F, string? S);

    /// <summary>
    /// The range ends just below the surrogates, so no string holds half a pair, which UTF-8 could
    /// not carry there and back.
    /// </summary>
    private static readonly Gen<string> Text =
        Gen.Char['\u0020', '\ud7ff'].Array[0, 12].Select(a => new string(a));

    private static string Quote(string s) => JsonSerializer.Serialize(s);

    /// <summary>
    /// Invariant culture keeps the decimal point a dot on machines whose locale writes a comma,
    /// which would break the JSON.
    /// </summary>
    private static string Num(double d) => d.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// The weights add up to 11, so about one entry in eleven is invalid. Floats made as i / 64f
    /// are exact, since a million fits a float's 24-bit mantissa, and they put "value" before
    /// "type" to show that member order does not matter. Among the bad entries, 2147483648 is one
    /// past int.MaxValue and 1e39 is past float.MaxValue.
    /// </summary>
    private static readonly Gen<Entry> AnEntry = Gen.Frequency(
        (3, Gen.Int.Select(i => new Entry($"{{\"type\":\"int\",\"value\":{i}}}", true, 'i', i, 0, null))),
        (3, Gen.Int[-1_000_000, 1_000_000].Select(i => i / 64f)
            .Select(f => new Entry($"{{\"value\":{Num(f)},\"type\":\"float\"}}", true, 'f', 0, f, null))),
        (1, Gen.OneOf(Gen.Const(float.MaxValue), Gen.Const(-float.MaxValue), Gen.Const(float.Epsilon))
            .Select(f => new Entry($"{{\"type\":\"float\",\"value\":{Num(f)}}}", true, 'f', 0, f, null))),
        (3, Text.Select(s => new Entry($"{{\"type\":\"string\",\"value\":{Quote(s)}}}", true, 's', 0, 0, s))),
        // What the store never writes:
        (1, Gen.OneOf<string>(
            "1", "null", "[]", "\"int\"",
            "{\"type\":\"int\",\"value\":1,\"extra\":true}",
            "{\"type\":\"int\",\"value\":null}",
            "{\"type\":\"int\"}",
            "{\"value\":1}",
            "{\"type\":\"Int\",\"value\":1}",
            "{\"type\":1,\"value\":1}",
            "{\"type\":\"int\",\"value\":1.5}",
            "{\"type\":\"int\",\"value\":2147483648}",
            "{\"type\":\"int\",\"value\":\"1\"}",
            "{\"type\":\"float\",\"value\":1e39}",
            "{\"type\":\"float\",\"value\":-1e400}",
            "{\"type\":\"float\",\"value\":\"NaN\"}",
            "{\"type\":\"string\",\"value\":null}",
            "{\"type\":\"string\",\"value\":[]}",
            "{\"type\":\"int\",\"type\":\"int\",\"value\":1}").Select(j => new Entry(j, false, '-', 0, 0, null))));

    private static readonly Gen<(byte[] Bytes, Entry[]? Entries, bool Valid)> Documents =
        Gen.Select(AnEntry.Array[0, 6], Gen.Bool, Gen.Int[0, 5], (entries, bom, dup) =>
        {
            var sb = new StringBuilder("{");
            for (int i = 0; i < entries.Length; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(Quote("key " + i)).Append(':').Append(entries[i].Json);
            }
            // One value of dup in six repeats key 0 with the same entry, so the repeated key alone
            // makes an otherwise good document invalid.
            bool duplicate = dup == 0 && entries.Length > 0;
            if (duplicate) sb.Append(',').Append(Quote("key 0")).Append(':').Append(entries[0].Json);
            sb.Append('}');
            byte[] body = Encoding.UTF8.GetBytes(sb.ToString());
            // The byte order mark plays no part in valid: the store has to accept a file with or
            // without it.
            byte[] bytes = bom ? [0xEF, 0xBB, 0xBF, .. body] : body;
            // TrueForAll is true for no entries, so "{}" counts as valid.
            bool valid = !duplicate && Array.TrueForAll(entries, e => e.Valid);
            return (bytes, (Entry[]?)entries, valid);
        });

    // Any bytes, and documents of ours with one byte changed or cut short: validity unknown.
    private static readonly Gen<(byte[] Bytes, Entry[]? Entries, bool Valid)> Noise = Gen.OneOf(
        Gen.Byte.Array[0, 48].Select(b => (b, (Entry[]?)null, false)),
        Gen.Select(Documents, Gen.Int[0, 1000], Gen.Byte, (d, at, b) =>
        {
            // Mutate writes in place, so it works on a copy and leaves the generated document as
            // it was.
            byte[] bytes = (byte[])d.Bytes.Clone();
            if (bytes.Length == 0) return (bytes, (Entry[]?)null, false);
            int i = at % bytes.Length;
            // A b below 64 cuts the document to its first i bytes, possibly none; otherwise b
            // replaces byte i. The new byte can equal the old one and leave the file valid, hence
            // the null Entries.
            return b < 64 ? (bytes[..i], (Entry[]?)null, false) : (Mutate(bytes, i, b), (Entry[]?)null, false);
        }));

    private static byte[] Mutate(byte[] bytes, int i, byte b) { bytes[i] = b; return bytes; }

    [Fact]
    public void Any_bytes_in_give_their_values_or_defaults_one_warning_and_the_original_kept()
    {
        Gen.OneOf(Documents, Noise).Sample(doc =>
        {
            // A fresh directory for each sample keeps samples apart, even when they run at the
            // same time.
            string dir = Path.Combine(Path.GetTempPath(), "gg-settings-prop-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            string file = Path.Combine(dir, SettingsStore.FileName);
            try
            {
                File.WriteAllBytes(file, doc.Bytes);
                using var log = Log.Capture();
                var store = SettingsStore.Open(dir);
                bool damaged = log.Messages.Count > 0;
                // Only documents of known validity can say whether a warning was due.
                if (doc.Entries != null) Assert.Equal(!doc.Valid, damaged);
                if (damaged)
                {
                    Assert.Single(log.Messages);
                    Assert.Equal(LogLevel.Warning, log.Messages[0].Level);
                    Assert.Equal(doc.Bytes, File.ReadAllBytes(file + ".bad"));
                    // Documents uses at most keys 0 to 5, so this range takes in each key it could
                    // have written, good entries beside a bad one included.
                    for (int i = 0; i < 7; i++) Assert.False(store.HasKey("key " + i));
                }
                else
                {
                    Assert.False(File.Exists(file + ".bad"));
                    if (doc.Entries != null)
                        for (int i = 0; i < doc.Entries.Length; i++) Check(store, "key " + i, doc.Entries[i]);
                }
                // Either way the store goes on: a change is kept and read back without a word.
                store.SetInt("after", 5);
                // A second store on the same directory shows that the change reached the disk.
                Assert.Equal(5, SettingsStore.Open(dir).GetInt("after"));
                Assert.Equal(damaged ? 1 : 0, log.Messages.Count);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }, iter: 400);
    }

    private static void Check(SettingsStore store, string key, Entry e)
    {
        switch (e.Kind)
        {
            case 'i': Assert.Equal((int)e.I, store.GetInt(key, -7)); break;
            case 'f':
                Assert.True(store.TryGetFloat(key, out float f));
                Assert.Equal(e.F, f);
                Assert.True(float.IsFinite(f));
                break;
            // Text starts at U+0020, so this fallback cannot equal a generated string and a lost
            // value cannot pass for a stored one.
            default: Assert.Equal(e.S, store.GetString(key, "\u0001fallback")); break;
        }
    }
}
