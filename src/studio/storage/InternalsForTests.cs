using System.Runtime.CompilerServices;

// The tests lay out hand-made record sequences with the same writer the blobs use.
[assembly: InternalsVisibleTo("Studio.Storage.Tests")]
