// Draws the pictures the game ships as data files and writes them as JPEG files into the folder given (default
// data/Ironshift), and the program's icons into packaging/icon. Run from the repository root after changing
// art/StartupPictures.cs or the badge (art/Emblems.cs):  dotnet run --project tools/PictureMaker
using Ironshift.Game.Art;
using Ironshift.Tools;
using StbImageWriteSharp;

const int Quality = 82;
string folder = args.Length > 0 ? args[0] : Path.Combine("data", "Ironshift");
string icons = args.Length > 1 ? args[1] : Path.Combine("packaging", "icon");
Directory.CreateDirectory(folder);
var written = new List<string>();
foreach (var file in StartupPictures.Files)
{
    var canvas = StartupPictures.Draw(file);
    string path = Path.Combine(folder, file);
    using (var stream = File.Create(path))
        new ImageWriter().WriteJpg(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, stream, Quality);
    written.Add(path);
}
foreach (var path in written.Concat(Icons.WriteAll(icons)))
    Console.WriteLine($"{path}  {new FileInfo(path).Length / 1024} KiB");
