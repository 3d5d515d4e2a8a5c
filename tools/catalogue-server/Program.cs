/*
 * Runs the catalogue server from the command line. Options are parsed first, then a sample
 * catalogue is written if asked for, and then the chosen folder is served until Ctrl+C or process
 * exit. Bad arguments print one line to the error stream and return 2; help and a normal stop
 * return 0.
 */
using System.Globalization;
using System.Net;
using CatalogueServer;

// A small HTTP server for the cross-promotion catalogue: serves one folder's files on loopback.
string? folder = null, sample = null, bind = "127.0.0.1";
int port = 8787, version = 1;
for (int i = 0; i < args.Length; i++)
{
    // Advances the loop's own i, so the value is not read again as an option. When the value is
    // missing, i has not moved and the message names the right option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    try
    {
        switch (args[i])
        {
            case "--folder": folder = Next(); break;
            // NumberStyles.None refuses a sign, so the port cannot be negative; the upper limit is
            // checked after parsing.
            case "--port": port = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture); break;
            case "--bind": bind = Next(); break;
            case "--sample": sample = Next(); break;
            case "--version": version = int.Parse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); break;
            case "--help" or "-h":
                Console.WriteLine("""
                    catalogue-server: serves a folder's files over HTTP (GET and HEAD, no listings, nothing outside it)
                      --folder DIR       folder to serve
                      --port N           port (default 8787; 0 picks a free one)
                      --bind ADDRESS     address to listen on (default 127.0.0.1)
                      --sample DIR       write a sample catalogue (adsMore.json and icons) into DIR; serves it when no --folder
                      --version N        the sample's "Version" (default 1)
                    """);
                return 0;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
    {
        Console.Error.WriteLine($"catalogue-server: {e.Message} (see --help)");
        return 2;
    }
}
if (sample != null)
{
    Sample.Write(sample, version);
    Console.WriteLine($"wrote {Sample.Describe(version)} to {Path.GetFullPath(sample)}");
    // An explicit --folder wins, so a sample can be written to one place while another is served.
    folder ??= sample;
}
if (folder == null)
{
    Console.Error.WriteLine("catalogue-server: give --folder DIR or --sample DIR (see --help)");
    return 2;
}
if (!IPAddress.TryParse(bind, out var address) || port > 65535)
{
    Console.Error.WriteLine("catalogue-server: --bind needs an IP address and --port a number up to 65535");
    return 2;
}
using var server = new FileServer(folder, address, port);
server.Start();
Console.WriteLine($"serving {Path.GetFullPath(folder)}");
Console.WriteLine($"descriptor: {server.BaseAddress}{Sample.DescriptorName}");
Console.WriteLine("press Ctrl+C to stop");
using var done = new ManualResetEventSlim();
// Cancelling the default action keeps the process alive, so the wait ends normally and the server
// is disposed on the way out.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Set();
done.Wait();
return 0;
