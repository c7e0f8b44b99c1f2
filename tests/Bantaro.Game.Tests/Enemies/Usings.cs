// The game's HUD button and the input layer's on-screen button share a name; the game tests mean the HUD one.
global using OnScreenButton = Bantaro.Game.UI.OnScreenButton;
