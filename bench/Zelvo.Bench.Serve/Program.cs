using Engine.Fixtures.Net;

// Serves the folder named by the argument on 127.0.0.1, prints the base address, and ends when its input closes.
using var server = new HttpTestServer();
server.ServeFolder(args[0]);
Console.WriteLine(server.BaseUrl);
Console.In.ReadToEnd();
