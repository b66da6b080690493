// The namespaces most of the project reads, imported once for every file.
global using System.Globalization;
global using System.Numerics;
global using KV.Config;
global using KV.Core.Popups;
global using KV.Core.Text;
global using KV.ES;
global using KV.Feature.MS;
global using KV.Scenes;
global using KV.Skills;
global using Kelvaron.Ecs;
global using Kelvaron.Engine;
global using Kelvaron.Engine.Json;
global using Kelvaron.Mvcs;
global using Kelvaron.Widgets;
