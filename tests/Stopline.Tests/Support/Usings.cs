global using Stopline.Tests.Support;
