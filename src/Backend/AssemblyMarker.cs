namespace Durak.Backend; internal static class AssemblyMarker { }
