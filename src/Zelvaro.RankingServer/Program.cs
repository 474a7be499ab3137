/*
 * Runs a replay worker or an operator command when the arguments ask for one, else the web server
 * until it stops; exit code 2 means wrong settings, 1 a store failure.
 */
using Zelvaro.Ranking;
using Zelvaro.RankingServer;
using Zelvaro.RankingServer.Verify;

if (args.Length > 0 && args[0] == ReplayWorkerMain.Command)
    return ReplayWorkerMain.Run(args[1..]);

if (OperatorCommands.IsCommand(args))
    return await OperatorCommands.RunAsync(args, Console.Out, Console.Error);

try
{
    var app = await RankingServerApp.BuildAsync(args);
    await app.RunAsync();
    return 0;
}
catch (SettingsException e)
{
    Console.Error.WriteLine($"ranking server: {e.Message}");
    return 2;
}
catch (RankingStoreException e)
{
    Console.Error.WriteLine($"ranking server: {e.Message}: {e.InnerException?.Message}");
    return 1;
}
