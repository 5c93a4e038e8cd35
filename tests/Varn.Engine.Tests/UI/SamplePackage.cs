namespace Varn.Engine.Tests.UI;

/// <summary>A small package with one of each kind of object, shared by the UI tests.</summary>
internal static class SamplePackage
{
    public const string Name = "Sample";

    /// <summary>
    /// Parts refer to each other by name: "src" and "defaultItem" name a component or image, and a
    /// gear names a controller of the component it sits in, so a rename has to be made at both
    /// ends. Some sizes are worked into assertions: Row is 400 by 100, which a 400 by 50 loader
    /// shows at half size. Transition "pop" takes 1 second and "loop" repeats every 0.5 seconds,
    /// and the timing tests count on both.
    /// </summary>
    public const string Json = """
    {
      "name": "Sample",
      "images": { "dot": { "file": "art/Common/ico_gold", "width": 96, "height": 96 } },
      "components": {
        "Button": {
          "extension": "Button", "width": 200, "height": 80,
          "controllers": [ { "name": "button", "pages": ["up", "down"] } ],
          "children": [
            { "type": "graph", "name": "bg", "shape": "roundRect", "width": 200, "height": 80, "radius": 30, "fill": "#FFC83D",
              "gears": { "look": { "controller": "button", "pages": { "down": { "alpha": 0.5 } } },
                         "xy": { "controller": "button", "pages": { "down": [0, 4] } } } },
            { "type": "text", "name": "title", "width": 200, "height": 80, "align": "center", "valign": "middle", "text": "OK" },
            { "type": "loader", "name": "icon", "x": 10, "y": 10, "width": 60, "height": 60 }
          ]
        },
        "Row": { "width": 400, "height": 100, "opaque": true,
          "children": [ { "type": "text", "name": "label", "text": "row" } ] },
        "Bar": {
          "extension": "ProgressBar", "width": 500, "height": 40,
          "children": [
            { "type": "graph", "name": "bar", "shape": "rect", "width": 500, "height": 40, "fill": "#2ECC71" },
            { "type": "text", "name": "title", "width": 500, "height": 40, "align": "center" }
          ],
          "progressBar": { "max": 100, "value": 25, "titleType": "valueAndMax" }
        },
        "Panel": {
          "width": 1080, "height": 1920,
          "controllers": [ { "name": "c1", "pages": ["a", "b", "c"] } ],
          "children": [
            { "type": "graph", "name": "back", "shape": "rect", "width": 1080, "height": 1920, "fill": "#00000099", "touchable": false },
            { "type": "graph", "name": "box", "shape": "rect", "x": 100, "y": 100, "width": 300, "height": 300,
              "gears": {
                "display": { "controller": "c1", "pages": ["a", "b"] },
                "xy": { "controller": "c1", "pages": { "b": [500, 600] } },
                "size": { "controller": "c1", "pages": { "b": [100, 50, 2, 2] } },
                "look": { "controller": "c1", "pages": { "b": { "alpha": 0.25, "rotation": 45, "grayed": true, "touchable": false } } }
              } },
            { "type": "graph", "name": "slider", "shape": "rect", "x": 0, "y": 1000, "width": 50, "height": 50,
              "gears": { "xy": { "controller": "c1", "pages": { "b": [1000, 1000] }, "tween": true, "duration": 0.5, "ease": "Linear" } } },
            { "type": "component", "name": "btnOk", "src": "Button", "x": 440, "y": 1500, "title": "Go" },
            { "type": "component", "name": "bar", "src": "Bar", "x": 290, "y": 1300 },
            { "type": "component", "name": "inner", "src": "Row", "x": 0, "y": 1700 },
            { "type": "text", "name": "info", "x": 20, "y": 20, "text": "[color=#FF7E20]{0}[/color]/[color=#804820]{1}[/color]" },
            { "type": "input", "name": "email", "x": 100, "y": 800, "width": 800, "height": 80, "maxLength": 12, "prompt": "e-mail" },
            { "type": "image", "name": "pic", "src": "dot", "x": 900, "y": 100 },
            { "type": "loader", "name": "loader", "x": 900, "y": 300, "width": 48, "height": 48, "url": "ui://Sample/dot" },
            { "type": "list", "name": "list", "x": 600, "y": 100, "width": 400, "height": 300, "lineGap": 10, "defaultItem": "Row" }
          ],
          "transitions": [
            { "name": "pop", "items": [ { "type": "scale", "target": "box", "time": 0, "duration": 1, "from": [0, 0], "to": [1, 1], "ease": "Linear" } ] },
            { "name": "loop", "times": -1, "items": [ { "type": "alpha", "target": "box", "time": 0, "duration": 0.5, "from": 0, "to": 1, "ease": "Linear" } ] }
          ]
        }
      }
    }
    """;

    /// <summary>
    /// Asserts on the result because AddPackageFromText returns null for text it cannot use; a
    /// mistake in the JSON then fails here and not later as a missing object.
    /// </summary>
    public static void Load()
    {
        Assert.NotNull(Varn.Engine.UI.UIPackage.AddPackageFromText(Name, Json));
    }
}
