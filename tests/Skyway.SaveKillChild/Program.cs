// Usage: Skyway.SaveKillChild <data dir> (<key>=<int> | <key>:<text>)...
// Writes each value in order, says "written", then waits to be killed. Exit 2 when another game holds the folder.
using Skyway.Engine.Storage;

SqliteSaveFile store;
try { store = SqliteSaveFile.Open(args[0], out _); }
catch (SaveInUseException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
foreach (var arg in args.Skip(1))
{
    int eq = arg.IndexOf('='), colon = arg.IndexOf(':');
    if (eq > 0 && (colon < 0 || eq < colon)) store.SetInt(arg[..eq], int.Parse(arg[(eq + 1)..]));
    else if (colon > 0) store.SetText(arg[..colon], arg[(colon + 1)..]);
    else
    {
        Console.Error.WriteLine($"Not a value to write: {arg}");
        return 2;
    }
}
if (store.LastWriteError is { } error)
{
    Console.Error.WriteLine(error);
    return 1;
}
Console.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
