// TEMPORARY: minimal stand-ins for types other branches are writing (content, render, rig, ui,
// screens, hamster). Each block is deleted when its branch is merged; nothing here ships.
#pragma warning disable CS1591
using System.Numerics;
using Wobble.Engine.Core;





