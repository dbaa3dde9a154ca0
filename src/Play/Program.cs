namespace StreetChase.Play; public static class Program { public static int Main(string[] a) => 0; }
