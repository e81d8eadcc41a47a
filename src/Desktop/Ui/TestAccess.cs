using System.Runtime.CompilerServices;

// The text rasteriser and the page packer are checked on their own, without a window.
[assembly: InternalsVisibleTo("Branchline.Desktop.Tests")]
