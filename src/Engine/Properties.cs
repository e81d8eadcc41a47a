using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Branchline.Engine.Tests")]
[assembly: InternalsVisibleTo("Branchline.Bench")]
