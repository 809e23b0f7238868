using GateRally.Engine;
using GateRally.Engine.Storage;
using GateRally.StoreWriter;

// Writes to the store in a loop and prints each index once its writes have returned, so a test can kill
// this process at any moment and check that every reported write survived.
// Usage: GateRally.StoreWriter <data folder>
//        GateRally.StoreWriter --hold-lock <data folder>
//   holds a write transaction on the store file, as a tool in the middle of an edit would, prints "locked",
//   and lets go (committing one row, "held" = 1) when a line arrives on standard input or the input closes.
//        GateRally.StoreWriter --flow garage|garage-locked|car|mode|level|countup --stop-at N <data folder>
//   runs one purchase (or the rewarded count-up) and stops at its N-th store statement to be killed.

if (args is ["--hold-lock", var lockFolder])
    return LockHolder.Run(lockFolder);

if (args is ["--flow", var flow, "--stop-at", var stop, var flowFolder] && int.TryParse(stop, out var stopAt) && stopAt > 0)
    return PurchaseFlows.Run(flow, stopAt, flowFolder);

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: GateRally.StoreWriter [--hold-lock | --flow NAME --stop-at N] <data folder>");
    return 2;
}

using var log = new GameLog();
log.LineWritten += line => Console.Error.WriteLine(line);
using var store = PreferenceStore.Open(args[0], log);
if (!store.IsPersistent)
    return 3;

// Bounded so that a writer whose test died cannot fill the disk; a closed output pipe also ends it.
const int MaxWrites = 1_000_000;
for (var i = 0; i < MaxWrites; i++)
{
    store.SetInt(StoreWriterKeys.IntKey(i), i);
    store.SetString(StoreWriterKeys.TextKey(i), StoreWriterKeys.TextValue(i));
    store.SetInt(StoreWriterKeys.Last, i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
return 0;
