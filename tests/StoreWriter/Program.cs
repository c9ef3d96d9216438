using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Storage;

// Writes to a preferences file as fast as it can until it is killed, so that tests can check what a
// killed writer leaves behind. Each committed counter value is printed on its own line once SetInt returns.
//   Ironshift.StoreWriter PREFS_PATH
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ironshift.StoreWriter PREFS_PATH");
    return 2;
}

using var log = new EngineLog(console: false);
log.LineWritten += e => Console.Error.WriteLine(EngineLog.Format(e.Level, e.Message));
var store = new PreferencesStore(args[0], log);
var stdout = Console.Out;
int next = store.GetInt("Counter") + 1;
var pads = new string[64];
for (int i = 0; i < pads.Length; i++) pads[i] = new string((char)('a' + i % 26), i * 37);

stdout.WriteLine("start " + (next - 1));
stdout.Flush();
for (; ; next++)
{
    // The padding changes the file's length from write to write, so a torn write would show.
    store.SetString("Pad", pads[next % pads.Length]);
    store.SetInt("Counter", next);
    stdout.WriteLine(next);
    stdout.Flush();
}
