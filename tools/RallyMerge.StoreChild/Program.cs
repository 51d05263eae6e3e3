using System.Globalization;
using RallyMerge.Engine.Diagnostics;
using RallyMerge.Engine.Storage;

// Usage: RallyMerge.StoreChild <store file> [flush delay in ms]
// Each step writes "a" (int), "b" (the same number as text), "c" (int) in that order, then one of
// FillerKeys filler entries, then prints "ack N". So any snapshot of the store satisfies
// a - 1 <= c <= b <= a, and the filler written at step c - 1 still holds c - 1.
// Every 97th step also saves synchronously from this thread, racing the background writer.
const int FillerKeys = 1000;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: RallyMerge.StoreChild <store file> [flush delay in ms]");
    return 2;
}

// A short delay keeps the writer busy almost all the time, so kills land mid-write more often.
TimeSpan? flushDelay = args.Length > 1 ? TimeSpan.FromMilliseconds(int.Parse(args[1], CultureInfo.InvariantCulture)) : null;
var store = new FileKeyValueStore(args[0], new Logger(new ConsoleLogSink()), flushDelay: flushDelay);
var first = store.GetInt("a", 0);
Console.Out.WriteLine("start " + first.ToString(CultureInfo.InvariantCulture));
for (var i = first + 1; i < int.MaxValue; i++)
{
    store.SetInt("a", i);
    store.SetString("b", i.ToString(CultureInfo.InvariantCulture));
    store.SetInt("c", i);
    store.SetString("k" + (i % FillerKeys).ToString(CultureInfo.InvariantCulture), new string('x', 64) + i.ToString(CultureInfo.InvariantCulture));
    if (i % 97 == 0)
        store.Save();
    Console.Out.WriteLine("ack " + i.ToString(CultureInfo.InvariantCulture));
    Thread.Sleep(1);
}
store.Dispose();
return 0;
