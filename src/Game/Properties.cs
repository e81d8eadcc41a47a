using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Branchline.Game.Tests")]
[assembly: InternalsVisibleTo("Branchline.Bench")]
[assembly: InternalsVisibleTo("Branchline.Content.Tests")]
