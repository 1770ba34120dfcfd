using Tarvel.Service;

// tarvel-service [--urls http://127.0.0.1:PORT] [--data FOLDER | --database "Host=…;Database=…;Username=…"] [--accounts https://HOST] [--development]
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
await service.RunAsync();
return 0;
