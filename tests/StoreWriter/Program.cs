using Engine.Storage;

if (args.Length != 3)
{
    Console.Error.WriteLine("usage: Marvek.StoreWriter <file> <key> <value>");
    return 2;
}

// Never disposed: the test kills this process while the store is still open.
var store = KeyValueStore.Open(args[0], message => Console.Error.WriteLine(message));
store.SetString(args[1], args[2]);
Console.WriteLine("written");

// Wait to be killed. End of input means the test runner itself is gone, so don't linger.
while (Console.ReadLine() is not null)
{
}

return 0;
