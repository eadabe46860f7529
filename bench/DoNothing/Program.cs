// The runtime's floor: start, do nothing, end.
return 0;
