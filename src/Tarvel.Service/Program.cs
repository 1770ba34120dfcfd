using Microsoft.AspNetCore.Connections;
using Tarvel.Service;

// tarvel-service [--urls http://127.0.0.1:PORT] [--data FOLDER | --database "Host=…;Database=…;Username=…"] [--accounts https://HOST] [--test-sign-in] [--development]
if (!TarvelServiceOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    return 2;
}
TarvelService created;
try
{
    created = TarvelService.Create(options);
}
catch (Exception e) when (options.Database is not null && e is Npgsql.NpgsqlException or InvalidOperationException)
{
    // the database as it may be shown: never its password
    Console.Error.WriteLine($"tarvel-service: cannot use the database {TarvelServiceOptions.DatabaseDescription(options.Database)}: {e.Message}");
    return 1;
}
using var service = created;
Uri listening;
try
{
    listening = await service.StartAsync();
}
catch (IOException e)
{
    // one line a person can act on: another program holds the port, or the address is refused
    Console.Error.WriteLine(e.InnerException is AddressInUseException
        ? $"tarvel-service: cannot listen on {options.Urls}: address already in use (another program holds the port)"
        : $"tarvel-service: cannot listen on {options.Urls}: {e.Message}");
    return 1;
}
// the play command waits for exactly this line from the process it started
Console.Out.WriteLine($"tarvel-service ready on {listening.GetLeftPart(UriPartial.Authority)}");
Console.Out.Flush();
await service.RunAsync();
return 0;
