namespace Pomu.AssetGen;
public static class Checker { public static List<string> Run(string dir) => []; }
