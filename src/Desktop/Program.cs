namespace Zoo.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Console.WriteLine("The desktop shell is not built yet.");
        return 0;
    }
}
