/*
 * Turns recipe text into a SongRecipe in two passes over the same text: JsonDocument supplies the
 * values, then LineMap records the line of each field and list item. Parse is the entry point;
 * Load only reads the file first. The parser instance holds just the file name and that line map,
 * while Read walks the root object and hands its larger pieces to Parts, Sections and Progression.
 * The readers pass along a path such as "sections[2].bars", which must be spelled as LineMap
 * spells it, because Error looks the line up by that text. The first mistake throws a
 * RecipeException, so a caller never receives a half-filled recipe.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vexibeat.Player.Synth;

/// <summary>
/// Reads a song recipe (JSON, comments and trailing commas allowed). Every mistake is reported with the file,
/// the line and the field, and unknown fields are mistakes too, so a typo never silently falls back to a default.
/// </summary>
public sealed class RecipeParser
{
    /// <summary>
    /// LineMap gives its reader the same two allowances; if they differed, text accepted here could
    /// make that second pass throw.
    /// </summary>
    private static readonly JsonDocumentOptions DocOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// One row per instrument, used for both validation and defaults. The first entry of Sounds is
    /// the default sound, and an Octave of 0 marks an instrument without an octave field. The Name
    /// is the JSON key under "instruments" and also the word accepted in a section's "play" list.
    /// </summary>
    private static readonly Dictionary<Instrument, (string Name, string[] Sounds, string Pattern, int Octave)> Defaults = new()
    {
        [Instrument.Kick] = ("kick", new[] { "kick" }, "x...x...x...x...", 0),
        [Instrument.Snare] = ("snare", new[] { "clap", "snare" }, "....x.......x...", 0),
        [Instrument.Hats] = ("hats", new[] { "hats" }, "o.x.o.x.o.x.o.x.", 0),
        [Instrument.Bass] = ("bass", new[] { "saw", "square", "sine" }, "x.x.x.x.x.x.x.x.", 2),
        [Instrument.Chords] = ("chords", new[] { "pad", "stab", "pluck" }, "x---------------", 4),
        [Instrument.Lead] = ("lead", new[] { "square", "saw", "bell" }, "", 4),
    };

    private readonly string _file;
    /// <summary>
    /// Path to 1-based line, filled by LineMap before any value is read; only Error consults it.
    /// </summary>
    private readonly Dictionary<string, int> _lines;

    private RecipeParser(string file, Dictionary<string, int> lines)
    {
        _file = file;
        _lines = lines;
    }

    /// <summary>Parses <paramref name="text"/>; <paramref name="file"/> names it in errors.</summary>
    public static SongRecipe Parse(string text, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, DocOptions); }
        catch (JsonException ex)
        {
            // JsonException counts lines from zero, hence the + 1. No line map exists yet at this
            // point, so the exception is built directly instead of through Error.
            throw new RecipeException(file, (int)(ex.LineNumber ?? 0) + 1, "", "not valid JSON: " + FirstSentence(ex.Message));
        }
        // The elements read below point into the document, so the whole recipe has to be built
        // before it is disposed. What the recipe keeps are strings and numbers already taken out
        // of it.
        using (doc)
        {
            // LineMap runs only after the text has parsed, so its reader meets no syntax errors
            // and needs no handling for them.
            var parser = new RecipeParser(file, LineMap(text));
            return parser.Read(doc.RootElement);
        }
    }

    /// <summary>
    /// Errors from reading the file itself (missing, locked, no access) pass through as they are,
    /// not as a RecipeException.
    /// </summary>
    public static SongRecipe Load(string path) => Parse(File.ReadAllText(path), path);

    private SongRecipe Read(JsonElement root)
    {
        Expect(root, JsonValueKind.Object, "", "the recipe must be a JSON object");
        // Checked before any value is read, so a misspelt "tempo" is reported as an unknown field
        // and not as a missing one.
        Known(root, "", "title", "tempo", "key", "scale", "seed", "swing", "reverb", "progression", "instruments",
            "sections", "fadeOut", "preview", "fills");

        string title = OptString(root, "", "title") ?? "";
        // No default is passed, which makes the tempo a required field.
        double tempo = Number(root, "", "tempo", 40, 240, null);
        string key = OptString(root, "", "key") ?? "C";
        string mode = OptString(root, "", "scale") ?? "minor";
        if (!Scale.TryCreate(key, mode, out var scale))
        {
            // TryCreate does not say which of the two names it refused, so the key is tried again
            // with a mode expected to exist. If that works the scale is at fault; otherwise the
            // key is blamed, even when both are wrong.
            bool keyOk = Scale.TryCreate(key, "major", out _);
            throw Error(keyOk ? "scale" : "key", keyOk
                ? $"unknown scale '{mode}' (use one of {string.Join(", ", Scale.ModeNames)})"
                : $"unknown key '{key}' (use C, C#, Db, D, ... B)");
        }
        ulong seed = Seed(root);
        double swing = Number(root, "", "swing", 0, 0.5, 0);
        double reverb = Number(root, "", "reverb", 0, 1, 0.3);
        var progression = Progression(root, "", "progression") ?? new[] { Chord("i", "progression") };
        var parts = Parts(root);
        var sections = Sections(root, parts);
        double fade = Number(root, "", "fadeOut", 0, 30, 3);
        // Absent stays null instead of becoming a number, so the recipe can tell "not given" from
        // a start at 0. Once the field is present it must hold a valid number.
        double? preview = root.TryGetProperty("preview", out _) ? Number(root, "", "preview", 0, 3600, null) : null;
        bool fills = OptBool(root, "", "fills") ?? true;

        var recipe = new SongRecipe
        {
            Title = title, Tempo = tempo, Scale = scale!, Seed = seed, Swing = swing, Reverb = reverb,
            Progression = progression, Parts = parts, Sections = sections, FadeOutSeconds = fade,
            PreviewStart = preview, Fills = fills,
        };
        // Both checks wait until here because LengthSeconds comes from the assembled recipe. The
        // default fade is checked too: a song shorter than 3 s has to set a smaller fadeOut. A
        // fade exactly as long as the song passes, while a preview starting exactly at the end
        // does not.
        if (recipe.FadeOutSeconds > recipe.LengthSeconds)
            throw Error("fadeOut", $"the fade ({fade} s) is longer than the song ({recipe.LengthSeconds:0.##} s)");
        if (preview is double p && p >= recipe.LengthSeconds)
            throw Error("preview", $"starts at {p} s, after the end of the song ({recipe.LengthSeconds:0.##} s)");
        return recipe;
    }

    private ulong Seed(JsonElement root)
    {
        if (!root.TryGetProperty("seed", out var v)) return 1;
        // Negative seeds are allowed and wrap: -1 becomes 18446744073709551615. A fraction, or a
        // number too large for a long, fails TryGetInt64 and ends at the error below.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l)) return unchecked((ulong)l);
        if (v.ValueKind == JsonValueKind.String) return StableHash(v.GetString()!);
        throw Error("seed", "must be a whole number or a text");
    }

    /// <summary>
    /// Returns a part for each row of Defaults, whether or not the recipe mentions it, so later
    /// code can look up an instrument without testing for its presence.
    /// </summary>
    private Dictionary<Instrument, InstrumentPart> Parts(JsonElement root)
    {
        var parts = new Dictionary<Instrument, InstrumentPart>();
        JsonElement inst = default;
        bool has = root.TryGetProperty("instruments", out inst);
        if (has)
        {
            Expect(inst, JsonValueKind.Object, "instruments", "must be an object with kick, snare, hats, bass, chords, lead");
            Known(inst, "instruments", Defaults.Values.Select(d => d.Name).ToArray());
        }
        foreach (var (instrument, def) in Defaults)
        {
            string path = "instruments." + def.Name;
            // A default JsonElement has the kind Undefined, which serves as the "not given" mark.
            // An explicit null in the JSON has the kind Null, so it counts as given and is refused
            // by Expect.
            if (!has || !inst.TryGetProperty(def.Name, out var o)) o = default;
            bool given = o.ValueKind != JsonValueKind.Undefined;
            if (given)
            {
                Expect(o, JsonValueKind.Object, path, "must be an object");
                // The allowed fields depend on the instrument, so a field that would have no
                // effect, such as a "pattern" on the lead or an "octave" on the kick, is an error
                // and not silently ignored.
                Known(o, path, instrument switch
                {
                    Instrument.Hats => new[] { "sound", "pattern", "open", "volume" },
                    Instrument.Bass or Instrument.Chords => new[] { "sound", "pattern", "octave", "volume" },
                    Instrument.Lead => new[] { "sound", "octave", "volume", "density", "melody" },
                    _ => new[] { "sound", "pattern", "volume" },
                });
            }
            string sound = given ? OptString(o, path, "sound") ?? def.Sounds[0] : def.Sounds[0];
            if (!def.Sounds.Contains(sound)) throw Error(path + ".sound", $"unknown sound '{sound}' (use {string.Join(", ", def.Sounds)})");
            // The lead has no pattern field and keeps the empty one from Defaults; its notes are
            // described by melody and density.
            string pattern = given && instrument != Instrument.Lead ? Pattern(o, path, "pattern", instrument) ?? def.Pattern : def.Pattern;
            string open = given && instrument == Instrument.Hats ? Pattern(o, path, "open", instrument) ?? "" : "";
            parts[instrument] = new InstrumentPart
            {
                Instrument = instrument,
                Sound = sound,
                Pattern = pattern,
                OpenPattern = open,
                Octave = given && def.Octave > 0 ? (int)Number(o, path, "octave", 1, 7, def.Octave, whole: true) : def.Octave,
                Volume = given ? Number(o, path, "volume", 0, 2, 1) : 1,
                Density = given && instrument == Instrument.Lead ? Number(o, path, "density", 0, 1, 0.5) : 0.5,
                Melody = given && instrument == Instrument.Lead ? Melody(o, path) : null,
            };
        }
        return parts;
    }

    private List<SongSection> Sections(JsonElement root, Dictionary<Instrument, InstrumentPart> parts)
    {
        if (!root.TryGetProperty("sections", out var arr)) throw Error("sections", "missing: a song needs at least one section");
        Expect(arr, JsonValueKind.Array, "sections", "must be a list of sections");
        if (arr.GetArrayLength() == 0) throw Error("sections", "needs at least one section");
        var list = new List<SongSection>();
        // bar is the running total of the sections before the current one: sections of 8, 4 and 8
        // bars get StartBar 0, 8 and 12. List order is therefore song order.
        int bar = 0, i = 0;
        foreach (var s in arr.EnumerateArray())
        {
            string path = $"sections[{i}]";
            Expect(s, JsonValueKind.Object, path, "must be an object with name, bars and energy");
            Known(s, path, "name", "bars", "energy", "progression", "play");
            // Null means the section has no "play" field, which is kept distinct from an empty
            // list, stored as an empty set. Repeated names collapse in the set.
            IReadOnlySet<Instrument>? play = null;
            if (s.TryGetProperty("play", out var pl))
            {
                Expect(pl, JsonValueKind.Array, path + ".play", "must be a list of instrument names");
                var set = new HashSet<Instrument>();
                int j = 0;
                foreach (var n in pl.EnumerateArray())
                {
                    string np = $"{path}.play[{j++}]";
                    Expect(n, JsonValueKind.String, np, "must be an instrument name");
                    var name = n.GetString()!;
                    var match = Defaults.FirstOrDefault(d => d.Value.Name == name);
                    // When nothing matches, FirstOrDefault returns a default pair whose Key is
                    // Kick, the enum's zero value. Only the null Name reveals the miss, so Key
                    // must not be used before this test.
                    if (match.Value.Name is null) throw Error(np, $"unknown instrument '{name}' (use {string.Join(", ", Defaults.Values.Select(d => d.Name))})");
                    set.Add(match.Key);
                }
                play = set;
            }
            var section = new SongSection
            {
                Name = OptString(s, path, "name") ?? $"section{i + 1}",
                Bars = (int)Number(s, path, "bars", 1, 512, null, whole: true),
                Energy = Number(s, path, "energy", 0, 1, 0.5),
                Progression = Progression(s, path, "progression"),
                Play = play,
                StartBar = bar,
            };
            bar += section.Bars;
            list.Add(section);
            i++;
        }
        return list;
    }

    /// <summary>
    /// An absent field gives null, which Read replaces with a single "i" chord and Sections stores
    /// as it is. An empty list is an error, so a returned array has at least one chord.
    /// </summary>
    private ChordSymbol[]? Progression(JsonElement obj, string path, string name)
    {
        if (!obj.TryGetProperty(name, out var arr)) return null;
        string p = Join(path, name);
        Expect(arr, JsonValueKind.Array, p, "must be a list of chords such as \"i\", \"VI\", \"bVII\", \"V7\"");
        if (arr.GetArrayLength() == 0) throw Error(p, "needs at least one chord");
        var chords = new List<ChordSymbol>();
        int i = 0;
        foreach (var c in arr.EnumerateArray())
        {
            string cp = $"{p}[{i++}]";
            Expect(c, JsonValueKind.String, cp, "must be a chord such as \"i\" or \"VI\"");
            chords.Add(Chord(c.GetString()!, cp));
        }
        return chords.ToArray();
    }

    private ChordSymbol Chord(string text, string path)
    {
        if (ChordSymbol.TryParse(text, out var chord)) return chord!;
        throw Error(path, $"'{text}' is not a chord (roman numerals: upper case major, lower case minor, e.g. \"i\", \"VI\", \"bVII\", \"V7\", \"iio\", \"IVsus2\")");
    }

    /// <summary>
    /// Returns the steps with spaces and bars removed, or null if the field is absent. The result
    /// is never empty and its length is a multiple of StepsPerBar, so it can be cut into whole
    /// bars.
    /// </summary>
    private string? Pattern(JsonElement obj, string path, string name, Instrument instrument)
    {
        var text = OptString(obj, path, name);
        if (text is null) return null;
        var steps = new StringBuilder();
        // Holds make sense only for sounds with a length, so the drums refuse '-', and only the
        // bass may pick chord tones by digit. The test is case-sensitive: 'x' and 'X' are
        // different steps.
        string allowed = instrument == Instrument.Bass ? ".xXo-358" : instrument == Instrument.Chords ? ".xXo-" : ".xXo";
        foreach (char c in text)
        {
            if (c == ' ' || c == '|') continue;
            if (allowed.IndexOf(c) < 0)
                throw Error(Join(path, name), $"'{c}' is not a step (use {string.Join(" ", allowed.ToCharArray())})");
            steps.Append(c);
        }
        // Counted after the separators are dropped: "x...x... | x...x..." has 16 steps and passes,
        // while an empty or blank text has 0 and fails.
        if (steps.Length == 0 || steps.Length % SongRecipe.StepsPerBar != 0)
            throw Error(Join(path, name), $"has {steps.Length} steps; a pattern is 16 steps per bar (spaces and | are ignored)");
        return steps.ToString();
    }

    private IReadOnlyList<int[]>? Melody(JsonElement obj, string path)
    {
        if (!obj.TryGetProperty("melody", out var arr)) return null;
        string p = path + ".melody";
        Expect(arr, JsonValueKind.Array, p, "must be a list of bars, each a text of steps such as \"1 - 3 5\"");
        var bars = new List<int[]>();
        int i = 0;
        foreach (var b in arr.EnumerateArray())
        {
            string bp = $"{p}[{i++}]";
            Expect(b, JsonValueKind.String, bp, "must be a text of steps such as \"1 - 3 5\"");
            var tokens = b.GetString()!.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // The zero test must come first, since the remainder would otherwise divide by zero.
            // Three tokens fail because 16 % 3 is 1.
            if (tokens.Length == 0 || SongRecipe.StepsPerBar % tokens.Length != 0)
                throw Error(bp, $"has {tokens.Length} steps; a bar has 1, 2, 4, 8 or 16 of them");
            // Fewer tokens mean longer steps. "1 - 3 5" has 4 tokens, so span is 4: degree 1 lands
            // on step 0, a hold on 4, 3 on 8 and 5 on 12, with holds filling the steps between.
            int span = SongRecipe.StepsPerBar / tokens.Length;
            var steps = new int[SongRecipe.StepsPerBar];
            for (int t = 0; t < tokens.Length; t++)
            {
                // The lone "-" is matched before the number case, so it never reaches TryParse,
                // while "-3" does. The range check also keeps degrees clear of Rest and Hold,
                // which are the extreme int values.
                int v = tokens[t] switch
                {
                    "." => InstrumentPart.Rest,
                    "-" => InstrumentPart.Hold,
                    _ when int.TryParse(tokens[t], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int d) && d >= -7 && d <= 15 => d,
                    _ => throw Error(bp, $"'{tokens[t]}' is not a step (a scale degree from -7 to 15, '.' for a rest, '-' to hold)"),
                };
                steps[t * span] = v;
                // A rest has to be repeated as rests: filling with Hold would ask to prolong a
                // note that is not there.
                for (int k = 1; k < span; k++) steps[t * span + k] = v == InstrumentPart.Rest ? InstrumentPart.Rest : InstrumentPart.Hold;
            }
            bars.Add(steps);
        }
        // An empty list counts as no melody, the same as leaving the field out.
        return bars.Count > 0 ? bars : null;
    }

    // ---- value helpers -------------------------------------------------------------------------

    private double Number(JsonElement obj, string path, string name, double min, double max, double? def, bool whole = false)
    {
        string p = Join(path, name);
        if (!obj.TryGetProperty(name, out var v))
        {
            if (def is double d) return d;
            throw Error(p, "missing");
        }
        if (v.ValueKind != JsonValueKind.Number) throw Error(p, "must be a number");
        double x = v.GetDouble();
        if (whole && x != Math.Floor(x)) throw Error(p, $"must be a whole number (was {x.ToString(CultureInfo.InvariantCulture)})");
        if (x < min || x > max || !double.IsFinite(x))
            throw Error(p, $"must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} (was {x.ToString(CultureInfo.InvariantCulture)})");
        return x;
    }

    /// <summary>
    /// Null means absent and nothing else: a JSON null is refused like any other non-text value, so
    /// a present field is never mistaken for a missing one.
    /// </summary>
    private string? OptString(JsonElement obj, string path, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw Error(Join(path, name), "must be a text");
        return v.GetString();
    }

    private bool? OptBool(JsonElement obj, string path, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(Join(path, name), "must be true or false");
        return v.GetBoolean();
    }

    private void Expect(JsonElement e, JsonValueKind kind, string path, string problem)
    {
        if (e.ValueKind != kind) throw Error(path, problem);
    }

    /// <summary>
    /// Names are compared exactly, including case. The element must already have passed Expect as
    /// an object, because EnumerateObject throws on any other kind.
    /// </summary>
    private void Known(JsonElement obj, string path, params string[] names)
    {
        foreach (var prop in obj.EnumerateObject())
            if (!names.Contains(prop.Name))
                throw Error(Join(path, prop.Name), $"unknown field (known here: {string.Join(", ", names)})");
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there. The message keeps the full path even when the line is that of an enclosing field.
    /// </summary>
    private RecipeException Error(string path, string problem)
    {
        int line = 1;
        // The nearest enclosing field that was seen in the text gives the line.
        for (string p = path; ; p = Parent(p))
        {
            // A missing field has no line of its own: "sections[1].bars" is not found, so its
            // parent "sections[1]" gives the line where that section opens. A failed lookup sets
            // line to 0, which is why the fallback sets it to 1 again.
            if (_lines.TryGetValue(p, out line)) break;
            if (p.Length == 0) { line = 1; break; }
        }
        return new RecipeException(_file, line, path, problem);
    }

    private static string Parent(string path)
    {
        // Cutting at the later of the two marks removes one level at a time: "a.b[2]" becomes
        // "a.b", then "a", then the empty root path.
        int cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
        return cut < 0 ? "" : path[..cut];
    }

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).Trim();
    }

    /// <summary>Line of every field and list item, by its path ("sections[2].bars").</summary>
    private static Dictionary<string, int> LineMap(string text)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        // The reader reports token positions as byte offsets, so newlines must be counted in the
        // UTF-8 bytes and not in the string's characters.
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var stack = new Stack<(string Path, bool IsArray, int Index)>();
        string? pending = null;
        long scanned = 0;
        int line = 1;
        while (reader.Read())
        {
            long at = reader.TokenStartIndex;
            // scanned carries over between tokens, so the text is walked once in total. A newline
            // byte cannot occur inside a multi-byte UTF-8 character.
            for (; scanned < at; scanned++) if (bytes[scanned] == (byte)'\n') line++;
            // Gives the path of the value now starting and, inside an array, moves the index on.
            // It must be called exactly once per value, or later items would get the wrong number.
            string Here()
            {
                if (stack.Count == 0) return "";
                var top = stack.Pop();
                string p = top.IsArray ? $"{top.Path}[{top.Index}]" : Join(top.Path, pending ?? "");
                stack.Push(top.IsArray ? (top.Path, true, top.Index + 1) : top);
                return p;
            }
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    pending = reader.GetString();
                    // The name is recorded before its value, and TryAdd keeps the first entry, so
                    // a field is reported at its name even if its value starts lines below. The
                    // continue keeps pending alive for that value.
                    lines.TryAdd(Join(stack.Peek().Path, pending!), line);
                    continue;
                case JsonTokenType.StartObject:
                case JsonTokenType.StartArray:
                {
                    string p = Here();
                    lines.TryAdd(p, line);
                    // Nested values build on this path: the third object in "sections" is pushed
                    // as "sections[2]", so its field becomes "sections[2].bars".
                    stack.Push((p, reader.TokenType == JsonTokenType.StartArray, 0));
                    break;
                }
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    stack.Pop();
                    break;
                default:
                    lines.TryAdd(Here(), line);
                    break;
            }
            pending = null;
        }
        return lines;
    }

    /// <summary>
    /// Maps a text seed to the same number on every run, which string.GetHashCode does not promise
    /// in .NET. It mixes in one UTF-16 unit at a time and relies on the product wrapping at 64
    /// bits. Changing either constant would change the seed of recipes that use a text.
    /// </summary>
    internal static ulong StableHash(string text)
    {
        ulong h = 1469598103934665603UL;
        foreach (char c in text) { h ^= c; h *= 1099511628211UL; }
        return h;
    }
}
