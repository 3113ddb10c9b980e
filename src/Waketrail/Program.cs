namespace Waketrail;

internal static class Program
{
    private static int Main(string[] args)
    {
        NativeHeap.KeepMmapThresholdFixed();
        // The readers' and the sound database's parsers set themselves up on workers while the command line is read
        // and the world made.
        Waketrail.Engine.Content.ResourceLoader.WarmUp();
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            using var xml = System.Xml.XmlReader.Create(new StringReader("<a><b>1</b></a>"));
            while (xml.Read()) { }
        }, null);
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
