namespace Vexibeat.Tests.Player.Synth;

/// <summary>Small recipes the synthesizer tests render.</summary>
internal static class Recipes
{
    /// <summary>Four bars, two sections, every instrument by energy.</summary>
    public const string Short = """
        {
          "tempo": 120, "key": "A", "scale": "minor", "seed": 5,
          "progression": ["i", "VI", "III", "V"],
          "sections": [
            { "name": "a", "bars": 2, "energy": 0.6 },
            { "name": "b", "bars": 2, "energy": 1.0 }
          ],
          "fadeOut": 1
        }
        """;

    /// <summary>Everything as loud and busy as a recipe allows: the limiter has to work.</summary>
    public const string Loud = """
        {
          "tempo": 170, "key": "C", "scale": "major", "seed": 9, "reverb": 1,
          "progression": ["I", "IV", "V7", "vi"],
          "instruments": {
            "kick":   { "pattern": "XXXXXXXXXXXXXXXX", "volume": 2 },
            "snare":  { "pattern": "XXXXXXXXXXXXXXXX", "volume": 2 },
            "hats":   { "pattern": "XXXXXXXXXXXXXXXX", "open": "XXXXXXXXXXXXXXXX", "volume": 2 },
            "bass":   { "pattern": "XXXXXXXXXXXXXXXX", "volume": 2 },
            "chords": { "sound": "stab", "pattern": "XXXXXXXXXXXXXXXX", "volume": 2 },
            "lead":   { "sound": "saw", "density": 1, "volume": 2 }
          },
          "sections": [ { "name": "wall", "bars": 4, "energy": 1.0 } ]
        }
        """;

    /// <summary>Twenty bars at 120 BPM: 40 s, long enough for a 30-second preview.</summary>
    public const string Forty = """
        {
          "tempo": 120, "key": "D", "scale": "dorian", "seed": 77,
          "sections": [
            { "name": "calm", "bars": 8, "energy": 0.4 },
            { "name": "peak", "bars": 8, "energy": 0.9 },
            { "name": "end", "bars": 4, "energy": 0.5 }
          ]
        }
        """;

    public static string WithSeed(string recipe, int seed) => recipe.Replace("\"seed\": 5", $"\"seed\": {seed}");
}
