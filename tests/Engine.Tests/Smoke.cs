namespace WheelWorks.Engine.Tests;
