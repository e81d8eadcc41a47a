using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Branchline.Desktop.Tests")]
