namespace Waketrail;

internal static class Program
{
    private static int Main(string[] args)
    {
        NativeHeap.KeepMmapThresholdFixed();
        // The readers' and the sound database's parsers, and the physics library, set themselves up on workers while
        // the command line is read and the world made.
        Waketrail.Engine.Content.ResourceLoader.WarmUp();
        Waketrail.Engine.Physics2D.PhysicsWorld2D.WarmUp();
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            using var xml = System.Xml.XmlReader.Create(new StringReader("<a><b>1</b></a>"));
            while (xml.Read()) { }
        }, null);
        return CommandLine.Run(args, Console.Out, Console.Error);
    }
}
