using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Branchline.Engine.Tests")]
