namespace Dogfight.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop shell is being assembled; run the tests for now.");
        return args.Length == 0 ? 0 : 2;
    }
}
