using Lanesplit.Platform;

namespace Lanesplit.Game.Menu;

/// <summary>One bike of the garage as the scene holds it: its model on the turntable and the catalogue values.</summary>
public sealed class Bike
{
    /// <summary>The bike's 3D model in the garage; exactly one is active at a time.</summary>
    public GameObject? bikePrefab;
    public string bikeName = "";
    public int bikePrice;
    /// <summary>Top speed in km/h.</summary>
    public int bikeMaxSpeed;
    /// <summary>0–100 km/h in seconds.</summary>
    public float bikeAcceleration;
    public int tier = 1;
}

/// <summary>One rider outfit of the skin shop as the scene holds it.</summary>
public sealed class Skin
{
    public string skinName = "";
    /// <summary>The number shown to the player.</summary>
    public int skinNumber;
    public int skinPrice;
}
