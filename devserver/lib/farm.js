'use strict';
// The farm REST server lives in ./farm/ (router and envelope, the farm state and its clock, the operations, the
// admin paths); this is its entry.
module.exports = require('./farm/index');
