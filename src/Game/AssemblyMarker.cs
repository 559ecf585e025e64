namespace Durak.Game; internal static class AssemblyMarker { }
