[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Physics.Tests")]
