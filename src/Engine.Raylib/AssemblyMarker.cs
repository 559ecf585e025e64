namespace Durak.Engine.Raylib; internal static class AssemblyMarker { }
