[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Motion.Tests")]
