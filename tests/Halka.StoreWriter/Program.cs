using Halka;
using Halka.Platform;

// Usage: Halka.StoreWriter DATA_DIR
// Writes "pad" then "counter" for 1, 2, 3, ... and prints each counter value once it is saved. The padding makes
// every save large, so a kill lands in the middle of one; the run ends by itself after a bounded number of writes.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Halka.StoreWriter DATA_DIR");
    return 2;
}
Engine.preferences = new FilePreferenceStore(args[0]);
string padding = new('ş', 20_000);
for (int i = 1; i <= 200_000; i++)
{
    PrefManager.setPrefString("pad", padding + i);
    PrefManager.setPrefInt("counter", i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
return 0;
