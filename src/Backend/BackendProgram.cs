namespace QorvexBackend; internal static class BackendProgram { public static int Main(string[] args) => 0; }
