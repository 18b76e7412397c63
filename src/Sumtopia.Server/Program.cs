/*
 * Builds the server from the command line and runs it until shutdown.
 */
using Sumtopia.Server;

var app = ServerApp.Create(args);
app.Run();
