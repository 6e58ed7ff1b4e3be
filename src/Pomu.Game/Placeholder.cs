namespace Pomu.Game; internal static class Placeholder {}
