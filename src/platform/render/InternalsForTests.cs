using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Studio.Platform.Render.Tests")]
