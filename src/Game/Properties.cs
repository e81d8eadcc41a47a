using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Branchline.Game.Tests")]
[assembly: InternalsVisibleTo("Branchline.Bench")]
