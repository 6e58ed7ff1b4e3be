namespace Pomu.Platform; internal static class Placeholder {}
