using MergeDefense.Desktop.Hosting;
using MergeDefense.Host;

// Parses the command line and hands over to the host; see HostOptions.Usage for the options.
if (MergeDefense.Host.Autoplay.AutoplayCommand.Wanted(args)) return MergeDefense.Host.Autoplay.AutoplayCommand.Main(args);
var options = HostOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine("MergeDefense: " + error);
    Console.Error.Write(HostOptions.Usage);
    return HostLauncher.Usage;
}
if (options.ShowVersion)
{
    Console.WriteLine("MergeDefense " + MergeDefense.Game.Platform.PackageVersion.Text);
    return HostLauncher.Ok;
}
if (options.ShowHelp)
{
    Console.Write(HostOptions.Usage);
    return HostLauncher.Ok;
}
return HostLauncher.Run(options);
