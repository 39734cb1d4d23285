/*
 * Runs the payout server from the command line until it shuts down. Options and then the app
 * secret are settled before the server starts; a failure in either exits with 2, a failed start
 * with 1, and --help or a normal stop with 0.
 */
using PayoutServer;

var options = ServerOptions.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"PayoutServer: {error}");
    Console.Error.Write(ServerOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.Write(ServerOptions.Usage);
    return 0;
}
var secret = options.ResolveSecret(out var source, out var secretError);
if (secret == null)
{
    Console.Error.WriteLine($"PayoutServer: no app secret: {secretError}");
    return 2;
}

PayoutServerApp server;
try
{
    server = await PayoutServerApp.StartAsync(options, secret, Console.Out);
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
{
    Console.Error.WriteLine($"PayoutServer: could not start: {ex.Message}");
    return 1;
}

await using (server)
{
    Console.WriteLine($"payout server: ledger {server.Ledger.Path}, signatures checked with {source}");
    foreach (var url in server.Urls) Console.WriteLine(PayoutServerApp.ListeningLine + url);
    if (options.ExitWithStdin)
        _ = Task.Run(async () =>
        {
            // Lines read are thrown away; null means standard input has closed, and that is what
            // asks the server to stop.
            while (await Console.In.ReadLineAsync() != null) { }
            await server.StopAsync();
        });
    await server.WaitForShutdownAsync();
}
Console.WriteLine("payout server stopped");
return 0;
