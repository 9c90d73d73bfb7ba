using Hueline.Desktop.Install;

// Draws the game's icon into the .ico and .icns files the builds embed. Run it after the icon's
// drawing changes: dotnet run --project tools/Hueline.IconWriter
var root = args.Length > 0 ? args[0] : FindRoot(Directory.GetCurrentDirectory());
if (root == null)
{
    Console.Error.WriteLine("Run this inside the repository (where Hueline.sln is), or pass its folder.");
    return 2;
}
var folder = Path.Combine(root, "src", "Hueline.Desktop", "Install");
Write(Path.Combine(folder, IconFiles.IcoFile), IconFiles.Ico());
Write(Path.Combine(folder, IconFiles.IcnsFile), IconFiles.Icns());
return 0;

static void Write(string path, byte[] bytes)
{
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{path}: {bytes.Length} bytes");
}

static string FindRoot(string from)
{
    for (var d = new DirectoryInfo(from); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Hueline.sln"))) return d.FullName;
    return null;
}
