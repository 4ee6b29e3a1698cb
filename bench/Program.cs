namespace Kestrune.Bench;

static class Program
{
    static int Main(string[] args)
    {
        Console.WriteLine("no benchmark rows yet");
        return 0;
    }
}
