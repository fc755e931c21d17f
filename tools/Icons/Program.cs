using Loopcatch.App;
using Loopcatch.Icons;

// The window icon (drawn in code) as the files a desktop wants: PNGs for Linux, an .ico for Windows, an .icns for macOS.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Loopcatch.Icons OUT-DIR");
    return 2;
}
var dir = Directory.CreateDirectory(args[0]).FullName;
var png = new Dictionary<int, byte[]>();
foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512 })
{
    var icon = GameIcon.Build(size);
    png[size] = IconFiles.Png(icon.Width, icon.Height, icon.Rgba);
    File.WriteAllBytes(Path.Combine(dir, $"loopcatch-{size}.png"), png[size]);
}
File.WriteAllBytes(Path.Combine(dir, "loopcatch.ico"), IconFiles.Ico([.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, png[s]))]));
File.WriteAllBytes(Path.Combine(dir, "loopcatch.icns"), IconFiles.Icns([("icp4", png[16]), ("icp5", png[32]), ("icp6", png[64]), ("ic07", png[128]), ("ic08", png[256]), ("ic09", png[512])]));
Console.WriteLine($"icons: {dir}");
return 0;
