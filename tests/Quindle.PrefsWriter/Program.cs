using System.Globalization;
using Quindle.Platform;

// Writes the preference store frame after frame until it is killed; each line printed is a value that a
// finished frame stored. The kill test checks that the file it leaves behind holds at least the last one.
var host = new GameHost(new HostOptions { DataDirectory = args[0] });
var padding = new string('x', 4000);
for (var i = 1; ; i++)
{
    host.Prefs.SetInt("counter", i);
    host.Prefs.SetString("padding", padding + i.ToString(CultureInfo.InvariantCulture));
    host.Step(1f / 60f);
    Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
