using System.Runtime.CompilerServices;

// Fault hooks and pure helpers of the platform services are tested directly.
[assembly: InternalsVisibleTo("Stuntline.Engine.Tests")]
