using Tarvel.Service;

// tarvel-service [--urls http://127.0.0.1:PORT] [--data FOLDER | --database "Host=…;Database=…;Username=…"] [--accounts https://HOST] [--development]
if (!TarvelServiceOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine(error);
    return 2;
}
using var service = TarvelService.Create(options);
await service.RunAsync();
return 0;
