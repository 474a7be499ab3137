using Zelvaro.Ranking;
using Zelvaro.RankingServer;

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
