namespace Kivora.Desktop;

/// <summary>Placeholder entry point until the window host lands; keeps the solution building.</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
