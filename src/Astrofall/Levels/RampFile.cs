/*
 * Turns the JSON text of a ramp into a RampAsset that holds its gradient. TryParse walks the key
 * list once, checks each key's shape, time and colour, and stops at the first fault with a message
 * that counts keys from 0. On success the error is empty; on a reported failure the ramp is null.
 */
using System.Globalization;
using System.Text.Json;
using Astrofall.Engine;

namespace Astrofall.Levels;

/// <summary>Reads a ramp asset file: {"name":"ramp_00","keys":[{"time":0,"color":"#RRGGBB"},...]}.</summary>
public static class RampFile
{
    public static bool TryParse(string json, out RampAsset ramp, out string error)
    {
        ramp = null!;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array)
            {
                error = "expected an object with a \"keys\" array";
                return false;
            }
            var list = new List<GradientColorKey>();
            int index = 0;
            foreach (var key in keys.EnumerateArray())
            {
                if (key.ValueKind != JsonValueKind.Object
                    || !key.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.Number
                    || !key.TryGetProperty("color", out var c) || c.ValueKind != JsonValueKind.String)
                {
                    error = $"key {index}: expected {{\"time\": number, \"color\": \"#RRGGBB\"}}";
                    return false;
                }
                // The range is tested after the cast to float: 1e300 becomes infinity and is
                // refused, while 1.00000001 rounds to 1 and passes.
                float time = (float)t.GetDouble();
                if (!float.IsFinite(time) || time < 0f || time > 1f)
                {
                    error = $"key {index}: time {t.GetRawText()} is not between 0 and 1";
                    return false;
                }
                if (!Color.TryParseHex(c.GetString(), out var color))
                {
                    error = $"key {index}: '{LevelProblem.Shown(c.GetString())}' is not a #RRGGBB colour";
                    return false;
                }
                // Keys are added in file order; their times are not compared with each other here.
                list.Add(new GradientColorKey(color, time));
                index++;
            }
            if (list.Count == 0)
            {
                error = "the ramp has no colour keys";
                return false;
            }
            ramp = new RampAsset { gradient = new Gradient(list) };
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            // Text that is not valid JSON ends here, so the caller gets a message and no
            // exception.
            error = LevelProblem.JsonError(e);
            return false;
        }
    }
}
