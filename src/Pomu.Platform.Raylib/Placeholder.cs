namespace Pomu.Platform.Raylib; internal static class Placeholder {}
