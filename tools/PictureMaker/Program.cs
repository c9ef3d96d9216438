// Draws the pictures the game ships as data files and writes them into the folder given (default data/Ironshift).
// Run from the repository root after changing art/StartupPictures.cs:  dotnet run --project tools/PictureMaker
using Ironshift.Game.Art;

string folder = args.Length > 0 ? args[0] : Path.Combine("data", "Ironshift");
foreach (var path in StartupPictures.WriteAll(folder))
    Console.WriteLine($"{path}  {new FileInfo(path).Length / 1024} KiB");
