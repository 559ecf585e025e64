namespace Durak.Engine; internal static class AssemblyMarker { }
