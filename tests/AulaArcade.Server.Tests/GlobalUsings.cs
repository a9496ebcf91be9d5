global using System.Net;
global using AulaArcade.Server.Tests.Support;
