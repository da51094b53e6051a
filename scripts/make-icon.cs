#!/usr/bin/env -S dotnet run
#:project ../src/studio/Studio.csproj
// Draws the app's icon (the menu's logo) as packaging/linux/studio.png for the installer.
// Run from the repository root: dotnet run scripts/make-icon.cs
using Studio.Platform.Media;

var target = Path.GetFullPath(args.Length > 0 ? args[0] : "packaging/linux/studio.png");
var sprite = Studio.Shell.AppIcon.Paint(256).ToSprite("studio-icon");
Png.Write(sprite.Texture, target);
Console.WriteLine($"wrote {target}");
