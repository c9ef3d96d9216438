/*
 * Turns the argument array into a checked LaunchOptions, or into one error text that holds the
 * problems found. Parse builds a root command from the shared static options and lets
 * System.CommandLine split the arguments, with WholeNumber and Decimal reading the numbers. Syntax
 * errors and help end the work there; otherwise ranges, blank texts and conflicting switches are
 * checked, and TryParsePref splits the stored values. Callers must look at helpShown before
 * treating a null result as a failure, since help also returns null but leaves the error null.
 */
using System.CommandLine;
using System.Globalization;

namespace Ironshift.Desktop;

/// <summary>A preference given on the command line: an integer, or text when the value was quoted.</summary>
public readonly record struct PrefSetting(string Key, int? Number, string? Text);

/// <summary>What the command line asked for, checked.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    /// <summary>
    /// Null sets no limit. A headless run compares before stepping, so 0 ends it without a single
    /// frame.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Null leaves the frame time to the host; the headless one then steps by 1/60 second.
    /// </summary>
    public float? FixedDt { get; init; }
    public string? Screenshot { get; init; }
    public IReadOnlyList<PrefSetting> Prefs { get; init; } = [];
    public string? InputScript { get; init; }
    public bool Headless { get; init; }
    public bool Stats { get; init; }
    /// <summary>
    /// Three states: true for --fullscreen, false for --windowed, null when neither was given.
    /// </summary>
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// The default size also stands in Parse's fallbacks and in the help texts of --width and
    /// --height, so change them together.
    /// </summary>
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Whether the size came from the command line (it then wins over the settings for this run).</summary>
    public bool WidthGiven { get; init; }
    public bool HeightGiven { get; init; }
}

/// <summary>The game's command line: parsing, checking and the usage text.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse reads values back through these same Option objects that CreateCommand adds to the
    /// root, so both must use one shared instance.
    /// </summary>
    private static readonly Option<string> DataDir = new("--data-dir") { Description = "Keep preferences, log and analytics in DIR", HelpName = "DIR" };
    private static readonly Option<string> Scene = new("--scene") { Description = "Start in the scene of that name", HelpName = "NAME" };
    /// <summary>
    /// The nullable type keeps an absent option (null) apart from an explicit 0.
    /// </summary>
    private static readonly Option<int?> Frames = new("--frames") { Description = "Quit after N frames", HelpName = "N", CustomParser = WholeNumber };
    private static readonly Option<float?> FixedDt = new("--fixed-dt") { Description = "Use a constant frame time of S seconds (a point for decimals)", HelpName = "S", CustomParser = Decimal };
    private static readonly Option<string> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG at PATH", HelpName = "PATH" };
    /// <summary>
    /// One value per --pref: "--pref A=1 --pref B=2" sets two, while in "--pref A=1 B=2" the second
    /// value is not taken as a preference.
    /// </summary>
    private static readonly Option<string[]> Pref = new("--pref")
    {
        Description = "Set a stored value before the first scene: KEY=INTEGER or KEY='\"text\"' (repeatable)",
        HelpName = "KEY=VALUE",
        AllowMultipleArgumentsPerToken = false,
        Arity = ArgumentArity.OneOrMore,
    };
    private static readonly Option<string> InputScript = new("--input-script") { Description = "Play scripted input from FILE", HelpName = "FILE" };
    private static readonly Option<bool> Headless = new("--headless") { Description = "Run the frame loop without a window" };
    private static readonly Option<bool> Stats = new("--stats") { Description = "Write the frame profile (logic, physics, drawing, draw calls, triangles) to the log once a second (a second of game time under --fixed-dt) and at the end of the run" };
    private static readonly Option<bool> Windowed = new("--windowed") { Description = "Open in a window (the default)" };
    private static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open full screen" };
    private static readonly Option<int?> Width = new("--width") { Description = "Window width in pixels (default 1280, at most the display's)", HelpName = "PIXELS", CustomParser = WholeNumber };
    private static readonly Option<int?> Height = new("--height") { Description = "Window height in pixels (default 720, at most the display's)", HelpName = "PIXELS", CustomParser = WholeNumber };

    // Numbers read the same on every machine, whatever its language settings: digits, an optional sign, a point
    // for decimals; no group separators (so "0,0001" is refused rather than read as 1).
    private static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult r)
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // Only a sign is allowed besides digits. "-5" parses and is left to the range checks in
        // Parse, while 3000000000 overflows an int and gets the error below.
        if (int.TryParse(token, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
        r.AddError($"{OptionName(r)} takes a whole number, not \"{token}\"");
        return null;
    }

    private static float? Decimal(System.CommandLine.Parsing.ArgumentResult r)
    {
        string token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // Exponents are allowed, so "1e-2" reads as 0.01. TryParse also accepts "NaN" and turns a
        // huge value into infinity, which is why Parse checks the result again.
        const NumberStyles style = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        if (float.TryParse(token, style, CultureInfo.InvariantCulture, out float v)) return v;
        // For "0,02" the hint suggests 0.02.
        string hint = token.Contains(',') ? $" (decimals take a point: {token.Replace(',', '.')})" : "";
        r.AddError($"{OptionName(r)} takes a number, not \"{token}\"{hint}");
        return null;
    }

    private static string OptionName(System.CommandLine.Parsing.ArgumentResult r) =>
        (r.Parent as System.CommandLine.Parsing.OptionResult)?.Option.Name ?? "the option";

    public static RootCommand CreateCommand()
    {
        var root = new RootCommand("Ironshift: a 3D action game. F11 toggles full screen.");
        // An option is recognised only once it is in this list; declaring the field is not enough.
        foreach (var o in new Option[] { DataDir, Scene, Frames, FixedDt, Screenshot, Pref, InputScript, Headless, Stats, Windowed, Fullscreen, Width, Height })
            root.Options.Add(o);
        return root;
    }

    /// <summary>The usage text printed with every command-line error.</summary>
    public static string Usage()
    {
        // Help is printed by invoking a parsed "--help"; both streams go to the writer, so the
        // text is returned and the console stays untouched.
        var writer = new StringWriter();
        var root = CreateCommand();
        root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }

    /// <summary>Parses and checks the arguments. Returns null and sets <paramref name="error"/> for a bad command line,
    /// or sets <paramref name="helpShown"/> when --help or --version was asked for (handled and printed already).</summary>
    public static LaunchOptions? Parse(string[] args, out string? error, out bool helpShown, TextWriter? helpOutput = null)
    {
        error = null;
        helpShown = false;
        var root = CreateCommand();
        var result = root.Parse(args);
        // Errors are tested before the action, so a failed parse is reported as an error and not
        // as help shown.
        if (result.Errors.Count > 0)
        {
            error = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return null;
        }
        // CreateCommand gives the root no action, so one found here belongs to a built-in option.
        // Setting an action on the root would make ordinary runs end here.
        if (result.Action != null)
        {
            // --help, --version and the like print and end here.
            helpShown = true;
            result.Invoke(new InvocationConfiguration { Output = helpOutput ?? Console.Out });
            return null;
        }

        // Problems are gathered rather than returned one at a time, so a player sees them
        // together, one per line.
        var problems = new List<string>();
        int? frames = result.GetValue(Frames);
        // A comparison with null is false, so an absent --frames passes.
        if (frames < 0) problems.Add($"--frames must be 0 or more, not {frames}");
        float? dt = result.GetValue(FixedDt);
        // Written as !(dt > 0) because NaN fails every comparison and would slip past dt <= 0.
        // Exactly 1 is accepted.
        if (dt != null && (!(dt > 0f) || !float.IsFinite(dt.Value) || dt > 1f)) problems.Add($"--fixed-dt must be a number of seconds above 0 and at most 1, not {dt.Value.ToString(CultureInfo.InvariantCulture)}");
        int? width = result.GetValue(Width), height = result.GetValue(Height);
        // The bounds themselves are allowed: 320 passes, 319 does not. Null matches neither
        // pattern.
        if (width is < 320 or > 16384) problems.Add($"--width must be between 320 and 16384 pixels, not {width}");
        if (height is < 200 or > 16384) problems.Add($"--height must be between 200 and 16384 pixels, not {height}");
        bool windowed = result.GetValue(Windowed), fullscreen = result.GetValue(Fullscreen);
        if (windowed && fullscreen) problems.Add("--windowed and --fullscreen cannot both be given");
        string? screenshot = result.GetValue(Screenshot);
        if (screenshot != null && string.IsNullOrWhiteSpace(screenshot)) problems.Add("--screenshot needs a file path");
        string? scene = result.GetValue(Scene);
        if (scene != null && string.IsNullOrWhiteSpace(scene)) problems.Add("--scene needs a scene name");
        string? dataDir = result.GetValue(DataDir);
        if (dataDir != null && string.IsNullOrWhiteSpace(dataDir)) problems.Add("--data-dir needs a folder path");
        string? inputScript = result.GetValue(InputScript);
        if (inputScript != null && string.IsNullOrWhiteSpace(inputScript)) problems.Add("--input-script needs a file path");

        var prefs = new List<PrefSetting>();
        // Settings keep their command-line order, repeated keys included, and SeedRun applies them
        // in that order.
        foreach (var raw in result.GetValue(Pref) ?? [])
        {
            if (TryParsePref(raw, out var setting, out var why)) prefs.Add(setting);
            else problems.Add(why);
        }

        if (problems.Count > 0)
        {
            error = string.Join(Environment.NewLine, problems);
            return null;
        }
        // A size counts as given even when it equals the default: --width 1280 sets WidthGiven.
        return new LaunchOptions
        {
            DataDir = dataDir,
            Scene = scene,
            Frames = frames,
            FixedDt = dt,
            Screenshot = screenshot,
            Prefs = prefs,
            InputScript = inputScript,
            Headless = result.GetValue(Headless),
            Stats = result.GetValue(Stats),
            Fullscreen = fullscreen ? true : windowed ? false : null,
            Width = width ?? 1280,
            Height = height ?? 720,
            WidthGiven = width != null,
            HeightGiven = height != null,
        };
    }

    /// <summary>KEY=123 sets an integer; KEY="text" (quotes kept by the shell: --pref 'KEY="text"') sets text.</summary>
    public static bool TryParsePref(string raw, out PrefSetting setting, out string error)
    {
        setting = default;
        error = "";
        // The first equals sign splits, so KEY="a=b" keeps a=b as its text. Position 0 means an
        // empty key and -1 no sign at all.
        int eq = raw.IndexOf('=');
        if (eq <= 0)
        {
            error = $"--pref \"{raw}\" must look like KEY=VALUE";
            return false;
        }
        // Only the key is trimmed here. A space before an opening quote therefore stops the value
        // from counting as quoted.
        string key = raw[..eq].Trim();
        string value = raw[(eq + 1)..];
        if (key.Length == 0) { error = $"--pref \"{raw}\" has no key"; return false; }
        // The length test keeps a lone quote from serving as both ends, where the slice would
        // throw. Both quotes must be the same kind; "12" in quotes stays text, and an empty pair
        // gives empty text.
        if (value.Length >= 2 && ((value[0] == '"' && value[^1] == '"') || (value[0] == '\'' && value[^1] == '\'')))
        {
            setting = new PrefSetting(key, null, value[1..^1]);
            return true;
        }
        // Spaces around a number are dropped, while an empty value or one beyond the int range
        // falls through to the error.
        if (int.TryParse(value.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
        {
            setting = new PrefSetting(key, number, null);
            return true;
        }
        error = $"--pref {key}: \"{value}\" is not an integer (quote text values: --pref '{key}=\"{value}\"')";
        return false;
    }
}
