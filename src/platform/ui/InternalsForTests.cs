using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Platform.UI.Tests")]
