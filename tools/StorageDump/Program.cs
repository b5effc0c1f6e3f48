using VARNE.Storage;

// Prints a save file (the storage's numbered files or a package's own file) as an indented tree.
if (args.Length != 1 || args[0] is "-h" or "--help")
{
    Console.Error.WriteLine("usage: StorageDump FILE");
    return 2;
}

byte[] bytes;
try
{
    bytes = File.ReadAllBytes(args[0]);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("Cannot read " + args[0] + ": " + e.Message);
    return 1;
}

try
{
    Console.Write(StorageTreeText.Format(Storage.DecodeTree(bytes)));
    return 0;
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine(args[0] + " is not a readable save file: " + e.Message);
    return 1;
}
