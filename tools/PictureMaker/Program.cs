// Draws the pictures the game ships as data files and writes them as JPEG files into the folder given (default
// data/Ironshift). Run from the repository root after changing art/StartupPictures.cs:  dotnet run --project tools/PictureMaker
using Ironshift.Game.Art;
using StbImageWriteSharp;

const int Quality = 82;
string folder = args.Length > 0 ? args[0] : Path.Combine("data", "Ironshift");
Directory.CreateDirectory(folder);
foreach (var file in StartupPictures.Files)
{
    var canvas = StartupPictures.Draw(file);
    string path = Path.Combine(folder, file);
    using (var stream = File.Create(path))
        new ImageWriter().WriteJpg(canvas.Pixels, canvas.Width, canvas.Height, ColorComponents.RedGreenBlueAlpha, stream, Quality);
    Console.WriteLine($"{path}  {new FileInfo(path).Length / 1024} KiB");
}
