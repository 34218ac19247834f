using TimberIsles.Engine.Diagnostics;
using TimberIsles.Engine.Storage;

// A second process for the store's tests: opens the save, writes one key, ends the frame (commit),
// says "committed" and then holds the save until its standard input closes or it is killed.
// Exit codes: 0 closed normally, 2 bad arguments, 3 the save is in use.
if (args.Length != 3 || !int.TryParse(args[2], out var value))
{
    Console.Error.WriteLine("usage: TimberIsles.StoreProbe SAVE_PATH KEY VALUE");
    return 2;
}

SqlitePreferences store;
try
{
    store = SqlitePreferences.Open(args[0], new Log(Console.Error));
}
catch (SaveInUseException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}

store.SetInt(args[1], value);
store.Commit();
Console.Out.WriteLine("committed");
Console.Out.Flush();

Console.In.ReadToEnd();
store.Dispose();
return 0;
