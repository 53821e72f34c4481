using Hush.CrashHost;
using Hush.Engine.IO;
using Hush.Engine.Settings;

// crash-host save|settings FOLDER FIRST: writes versions FIRST, FIRST+1, ... of the file in FOLDER until killed,
// printing each version number once it is written.
if (args.Length != 3 || !int.TryParse(args[2], out int n)) return 2;
var folder = args[1];
if (args[0] == "save")
{
    var path = Path.Combine(folder, "save.xml");
    for (; ; n++)
    {
        if (!AtomicFile.TryWriteAllText(path, Versions.Save(n), out var error)) Console.Error.WriteLine(error);
        else Console.WriteLine(n);
    }
}
var store = SettingsStore.Open(folder);
for (; ; n++)
{
    // Two keys per version: a kill between them leaves a file that is whole but one key behind.
    store.SetString("Pad", Versions.Pad(n));
    store.SetInt("Version", n);
    Console.WriteLine(n);
}
