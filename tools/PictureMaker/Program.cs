// Draws the pictures the game ships as data files and writes them into the folder given (default data/Ironshift),
// and the program's icons into packaging/icon. Run from the repository root after changing art/StartupPictures.cs
// or the badge (art/Emblems.cs):  dotnet run --project tools/PictureMaker
using Ironshift.Game.Art;
using Ironshift.Tools;

string folder = args.Length > 0 ? args[0] : Path.Combine("data", "Ironshift");
string icons = args.Length > 1 ? args[1] : Path.Combine("packaging", "icon");
foreach (var path in StartupPictures.WriteAll(folder).Concat(Icons.WriteAll(icons)))
    Console.WriteLine($"{path}  {new FileInfo(path).Length / 1024} KiB");
