using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Terrain.Tests")]
[assembly: InternalsVisibleTo("DeepMine.Bench")]
