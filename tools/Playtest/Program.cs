// The playtester: plays the game's missions headless through the player's own input (keys, sticks, clicks), as
// novice, median and expert players, and writes the table and the difficulty curve. See the README.
using System.Diagnostics;
using System.Globalization;
using Ironshift.Engine.Scripting;
using Ironshift.Playtest;

const string Usage = """
usage:
  Playtest sweep [--modes 0,1,2] [--levels 0-9] [--machines 0] [--skills novice,median,expert] [--seeds 3]
                 [--jobs N] [--out DIR]          plays every combination, writes DIR/playtest.csv and DIR/difficulty-curve.png
  Playtest run MODE LEVEL MACHINE SKILL SEED [--script FILE [--shots DIR]]
                                                 plays one run, prints its row; FILE gets the run as an input script
                                                 (with --shots, screenshots into DIR of the fight with three kinds
                                                 of enemy in view, and a quit after the last)
  Playtest replay MODE LEVEL MACHINE SKILL SEED FILE
                                                 plays a recorded script back headless and prints the row it gives
  Playtest chart CSV PNG                         draws the curve from a table
  Playtest table CSV [SKILL]                     the table in short (markdown), for one skill or all
SKILL is novice, median, expert or still (presses PLAY and nothing else).
""";

// Exit code 2 stands for a command line that could not be used, here and in the cases below; the
// usage text goes to standard error, so standard output carries only results.
if (args.Length == 0) { Console.Error.Write(Usage); return 2; }
switch (args[0])
{
    // Left out of the usage text; the exit code is whatever Sweep.Worker returns.
    case "worker": return Sweep.Worker();
    case "run":
    {
        // Dropping the command word lets ParsePlan see MODE first. A null plan means the words did
        // not make a run.
        var plan = Sweep.ParsePlan(args[1..]);
        if (plan == null) { Console.Error.Write(Usage); return 2; }
        // The list doubles as the switch for recording: when it is null, Play hands back no script
        // lines.
        var script = Option(args, "--script") is { } file ? new List<string>() : null;
        var r = MissionRun.Play(plan.Value, script, Option(args, "--shots"));
        // Written only once the run is over, so a run that throws leaves an existing script file
        // as it was.
        if (script != null) File.WriteAllLines(Option(args, "--script")!, script);
        Console.WriteLine(RunResult.Header);
        Console.WriteLine(r.Row());
        return 0;
    }
    case "replay":
    {
        var plan = Sweep.ParsePlan(args[1..]);
        // The command and five plan words fill args[0] to args[5], so the script path is args[6]
        // and seven words are needed.
        if (plan == null || args.Length < 7) { Console.Error.Write(Usage); return 2; }
        IReadOnlyList<ScriptAction> actions;
        try { actions = InputScriptParser.ParseFile(args[6]); }
        catch (InputScriptException e) { Console.Error.WriteLine(e.Message); return 2; }
        // No bot plays here, so the form_changes column of a replay is 0 even where the recorded
        // run had some. Compare the other columns when checking a replay.
        var r = MissionRun.Replay(plan.Value, actions);
        Console.WriteLine(RunResult.Header);
        Console.WriteLine(r.Row());
        return 0;
    }
    case "chart":
    {
        if (args.Length < 3) { Console.Error.Write(Usage); return 2; }
        // The first line is the column header, and blank lines are passed over because Parse needs
        // all its fields.
        var rows = File.ReadLines(args[1]).Skip(1).Where(l => l.Length > 0).Select(RunResult.Parse).ToList();
        CurveChart.Write(args[2], rows, $"{rows.Count} RUNS");
        return 0;
    }
    case "table":
    {
        if (args.Length < 2) { Console.Error.Write(Usage); return 2; }
        // The skill is compared exactly, case included; a name that no row carries leaves just the
        // table's heading lines.
        var rows = File.ReadLines(args[1]).Skip(1).Where(l => l.Length > 0).Select(RunResult.Parse)
            .Where(r => args.Length < 3 || r.Skill == args[2]).ToList();
        Console.Write(Summary.Table(rows));
        return 0;
    }
    case "sweep":
    {
        var modes = Ints(Option(args, "--modes") ?? "0,1,2");
        var levels = Ints(Option(args, "--levels") ?? "0-9");
        var machines = Ints(Option(args, "--machines") ?? "0");
        // Named gives null for an unknown skill. The check below turns that into the usage text
        // before any run starts, which is why skill! is sound when the plans are built.
        var skills = (Option(args, "--skills") ?? "novice,median,expert").Split(',').Select(Skill.Named).ToList();
        int seeds = int.Parse(Option(args, "--seeds") ?? "3", CultureInfo.InvariantCulture);
        // Half the logical processors by default and at least one: 8 give 4 workers, while 1 / 2
        // rounds down to 0 and is raised to 1.
        int jobs = int.Parse(Option(args, "--jobs") ?? Math.Max(1, Environment.ProcessorCount / 2).ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        string outDir = Option(args, "--out") ?? Path.Combine("docs", "playtest");
        if (skills.Any(s => s == null)) { Console.Error.Write(Usage); return 2; }
        // One plan for each combination, with seeds counted from 1. The defaults make 3 modes * 10
        // levels * 1 machine * 3 skills * 3 seeds = 270 runs.
        var plans = new List<RunPlan>();
        foreach (var mode in modes)
        foreach (var level in levels)
        foreach (var machine in machines)
        foreach (var skill in skills)
        for (int seed = 1; seed <= seeds; seed++)
            plans.Add(new RunPlan(mode, level, machine, skill!, seed));
        // The longest missions first, so the last worker is not left with one.
        plans = plans.OrderByDescending(s => s.Level).ThenBy(s => s.Mode).ToList();
        var clock = Stopwatch.StartNew();
        int finished = 0;
        var results = Sweep.Run(plans, jobs, r =>
        {
            // The atomic increment gives each finished run its own number even if callbacks
            // overlap on several threads. Progress goes to standard error, apart from the summary.
            int n = Interlocked.Increment(ref finished);
            Console.Error.WriteLine($"[{n}/{plans.Count} {clock.Elapsed.TotalSeconds:0}s] {r.Row()}");
        });
        Directory.CreateDirectory(outDir);
        var csv = Path.Combine(outDir, "playtest.csv");
        // The table is saved before the chart is drawn, so a failure in drawing still leaves the
        // rows on disk, and the chart command can draw from them.
        File.WriteAllLines(csv, new[] { RunResult.Header }.Concat(results.Select(r => r.Row())));
        var png = Path.Combine(outDir, "difficulty-curve.png");
        CurveChart.Write(png, results, $"{results.Count} RUNS, {seeds} SEEDS, MACHINE {string.Join(",", machines)}");
        Console.WriteLine($"{results.Count} runs in {clock.Elapsed.TotalSeconds:0} s on {jobs} workers: {csv}, {png}");
        Console.Write(Summary.Table(results));
        // Exit code 1 tells a calling script that some plans gave no result, for example 269 of
        // 270; the files have been written by then from the results that did arrive.
        return results.Count == plans.Count ? 0 : 1;
    }
    default:
        Console.Error.Write(Usage);
        return 2;
}

// Gives the word after the first occurrence of the name, or null when the name is absent or is the
// last word, so callers can supply a default with ??.
static string? Option(string[] args, string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

// Reads comma-separated numbers and inclusive ranges: "0-2,5" gives 0, 1, 2, 5. A single number is
// a range of one, a range that runs downwards adds nothing, and repeats are kept, so "1,1" plans
// the same runs twice.
static List<int> Ints(string text)
{
    var list = new List<int>();
    foreach (var part in text.Split(','))
    {
        var range = part.Split('-');
        int a = int.Parse(range[0], CultureInfo.InvariantCulture), b = range.Length > 1 ? int.Parse(range[1], CultureInfo.InvariantCulture) : a;
        for (int i = a; i <= b; i++) list.Add(i);
    }
    return list;
}
