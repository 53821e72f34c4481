using System.Globalization;
using System.Numerics;

namespace Hush.Desktop.Autoplay;

/// <summary>What one line of a goal file asks the autoplayer to do.</summary>
internal enum GoalKind
{
    /// <summary>Stand still for a while.</summary>
    Wait,
    /// <summary>Wait until the named scene is the active one.</summary>
    Scene,
    /// <summary>Walk along the navigation mesh until near an object.</summary>
    Walk,
    /// <summary>Turn the view onto an object.</summary>
    Look,
    /// <summary>A named button (its first bound key) down for one frame.</summary>
    Press,
    /// <summary>A named button held for a while.</summary>
    Hold,
    /// <summary>A key by name or code down for one frame.</summary>
    Key,
    /// <summary>Wait until an object is active.</summary>
    Active,
    /// <summary>Wait until an object is inactive.</summary>
    Inactive,
    /// <summary>Wait until the player stands near an object.</summary>
    Near,
    /// <summary>Wait until the player holds the named item ("nothing": holds none).</summary>
    Holds,
    /// <summary>Click an on-screen control once it shows: the pointer goes down on its middle and up again.</summary>
    Click,
    /// <summary>Read the sliding puzzle's tiles and press them into order.</summary>
    Solve,
    /// <summary>Marks where a <see cref="Repeat"/> starts the goals over; met at once.</summary>
    Loop,
    /// <summary>Starts the goals over from the last <see cref="Loop"/> before it (from the first goal without one).</summary>
    Repeat,
}

/// <summary>One goal: its kind, the object, button or scene it names, a number of seconds or metres, and where it was written.</summary>
internal sealed record AutoplayGoal(GoalKind Kind, string Target, float Amount, float Limit, Vector3 Offset, int Line, string Text)
{
    /// <summary>Metres from the object at which a walk ends, when the line gives none.</summary>
    public const float DefaultReach = 1.2f;

    /// <summary>Seconds of game time a goal may take, when the line gives none.</summary>
    public const float DefaultLimit = 60f;

    /// <summary>
    /// Reads a goal file, one goal a line, <c>#</c> starting a comment:
    /// <code>
    /// scene House            # wait for the scene (at most 60 s, or "scene House 20")
    /// wait 3.5               # stand still for 3.5 s of game time
    /// walk Key 1.0           # walk until within 1.0 m of the object (1.2 m if not given)
    /// look DoorHall/Hinge/Panel   # turn the view onto the object; "look Key 0 0.1 0" aims 0.1 m above it
    /// press Interact         # the button's first bound key, one frame
    /// hold Jump 0.5          # held for 0.5 s
    /// key escape             # a key by name or code, one frame
    /// active GameControll/Overlays/GameWin 30    # wait until active (at most 30 s)
    /// inactive GameControll/Overlays/Lives
    /// near SpawnPoints/PlayerSpawn 1.5 40        # wait until the player is within 1.5 m (at most 40 s)
    /// holds Key 2            # wait until the hand holds the object named Key ("holds nothing": an empty hand)
    /// click Menu/Buttons/NewGame   # once the control shows, the pointer goes down on it and up
    /// loop                   # a repeat starts over from here
    /// repeat                 # back to the goal after the last loop, for as long as the run lasts
    /// </code>
    /// Objects are named by their path from a root or, failing that, by their name anywhere in the scene.
    /// </summary>
    /// <exception cref="FormatException">A line is not understood; the message names the file and the line.</exception>
    public static List<AutoplayGoal> Parse(string text, string source = "goal file")
    {
        ArgumentNullException.ThrowIfNull(text);
        var goals = new List<AutoplayGoal>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line[..hash];
            var t = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (t.Length == 0) continue;
            try
            {
                goals.Add(ParseLine(t, n + 1, line.Trim()));
            }
            catch (FormatException ex)
            {
                throw new FormatException($"{source} line {n + 1}: {ex.Message}", ex);
            }
        }
        return goals;
    }

    private static AutoplayGoal ParseLine(string[] t, int line, string text)
    {
        string verb = t[0];
        switch (verb)
        {
            case "wait":
                Count(t, 2, 2, "wait SECONDS");
                return new(GoalKind.Wait, "", Number(t[1], "seconds"), 0f, default, line, text);
            case "scene":
                Count(t, 2, 3, "scene NAME [LIMIT]");
                return new(GoalKind.Scene, t[1], 0f, Optional(t, 2, DefaultLimit), default, line, text);
            case "walk":
                Count(t, 2, 4, "walk OBJECT [REACH] [LIMIT]");
                return new(GoalKind.Walk, t[1], Optional(t, 2, DefaultReach), Optional(t, 3, DefaultLimit), default, line, text);
            case "look":
                if (t.Length is not (2 or 5)) throw new FormatException("write \"look OBJECT [DX DY DZ]\".");
                var offset = t.Length == 5 ? new Vector3(Signed(t[2]), Signed(t[3]), Signed(t[4])) : default;
                return new(GoalKind.Look, t[1], 0f, 10f, offset, line, text);
            case "press":
                Count(t, 2, 2, "press BUTTON");
                return new(GoalKind.Press, t[1], 0f, 0f, default, line, text);
            case "hold":
                Count(t, 3, 3, "hold BUTTON SECONDS");
                return new(GoalKind.Hold, t[1], Number(t[2], "seconds"), 0f, default, line, text);
            case "key":
                Count(t, 2, 2, "key NAME");
                if (Hush.Engine.Input.KeyCode.Parse(t[1]) < 0) throw new FormatException($"unknown key '{t[1]}'; use a code or a name such as escape, space, e.");
                return new(GoalKind.Key, t[1], 0f, 0f, default, line, text);
            case "active" or "inactive":
                Count(t, 2, 3, $"{verb} OBJECT [LIMIT]");
                return new(verb == "active" ? GoalKind.Active : GoalKind.Inactive, t[1], 0f, Optional(t, 2, DefaultLimit), default, line, text);
            case "near":
                Count(t, 2, 4, "near OBJECT [DISTANCE] [LIMIT]");
                return new(GoalKind.Near, t[1], Optional(t, 2, DefaultReach), Optional(t, 3, DefaultLimit), default, line, text);
            case "click":
                Count(t, 2, 3, "click OBJECT [LIMIT]");
                return new(GoalKind.Click, t[1], 0f, Optional(t, 2, DefaultLimit), default, line, text);
            case "solve":
                Count(t, 2, 3, "solve PUZZLE [LIMIT]");
                return new(GoalKind.Solve, t[1], 0f, Optional(t, 2, DefaultLimit), default, line, text);
            case "loop" or "repeat":
                Count(t, 1, 1, verb);
                return new(verb == "loop" ? GoalKind.Loop : GoalKind.Repeat, "", 0f, 0f, default, line, text);
            case "holds":
                Count(t, 2, 3, "holds ITEM [LIMIT]");
                return new(GoalKind.Holds, t[1], 0f, Optional(t, 2, 5f), default, line, text);
            default:
                throw new FormatException($"unknown goal '{verb}'; use wait, scene, walk, look, press, hold, key, click, active, inactive, near, holds, solve, loop or repeat.");
        }
    }

    private static void Count(string[] t, int min, int max, string form)
    {
        if (t.Length < min || t.Length > max) throw new FormatException($"write \"{form}\".");
    }

    private static float Optional(string[] t, int index, float fallback) => t.Length > index ? Number(t[index], "number") : fallback;

    private static float Signed(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{text}' is not a number (offset).");

    private static float Number(string text, string what) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && v >= 0f
            ? v
            : throw new FormatException($"'{text}' is not a number of 0 or more ({what}).");
}
